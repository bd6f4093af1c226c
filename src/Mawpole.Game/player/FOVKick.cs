using System.Collections;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.player;

/// <summary>
/// The widening of the view when the player breaks into a run, and its easing back when they walk
/// again. Either direction picks up from the field of view the other one reached.
/// </summary>
public sealed class FOVKick
{
    public Camera? Camera;

    /// <summary>The field of view at set-up, the one the kick returns to.</summary>
    public float originalFov;

    /// <summary>Degrees added at the top of the kick.</summary>
    public float FOVIncrease = 3f;

    public float TimeToIncrease = 1f;

    public float TimeToDecrease = 1f;

    /// <summary>The kick's shape from 0 to 1 over its time; has to be authored.</summary>
    public AnimationCurve? IncreaseCurve;

    public void Setup(Camera? camera)
    {
        CheckStatus(camera);
        Camera = camera;
        originalFov = camera!.fieldOfView;
    }

    /// <summary>Refuses a set-up without a camera or without a curve: the kick would have nothing to act on.</summary>
    public void CheckStatus(Camera? camera)
    {
        if (camera is null)
        {
            throw new InvalidOperationException("FOVKick camera is null, please supply the camera to the constructor");
        }

        if (IncreaseCurve is null)
        {
            throw new InvalidOperationException("FOVKick Increase curve is null, please define the curve for the field of view kicks");
        }
    }

    public void ChangeCamera(Camera camera) => Camera = camera;

    /// <summary>Timed routine: widens towards the top of the kick, a frame at a time.</summary>
    public IEnumerator FOVKickUp()
    {
        if (Camera is null || IncreaseCurve is null)
        {
            yield break;
        }

        var t = Progress();
        while (t < TimeToIncrease)
        {
            Camera.fieldOfView = originalFov + (IncreaseCurve.Evaluate(t / TimeToIncrease) * FOVIncrease);
            t += FrameTime;
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Timed routine: eases back to the original field of view.</summary>
    public IEnumerator FOVKickDown()
    {
        if (Camera is null || IncreaseCurve is null)
        {
            yield break;
        }

        var t = Progress();
        while (t > 0f)
        {
            Camera.fieldOfView = originalFov + (IncreaseCurve.Evaluate(t / TimeToDecrease) * FOVIncrease);
            t -= FrameTime;
            yield return Wait.EndOfFrame;
        }

        Camera.fieldOfView = originalFov;
    }

    // The kick is started from inside a physics step, where the engine's delta reads the step length;
    // it keeps time with the frames it waits for.
    private static float FrameTime => Time.unscaledDeltaTime * Time.timeScale;

    /// <summary>Where the kick stands now, as a share of its full widening.</summary>
    private float Progress() =>
        FOVIncrease == 0f ? 0f : MathF.Abs((Camera!.fieldOfView - originalFov) / FOVIncrease);
}
