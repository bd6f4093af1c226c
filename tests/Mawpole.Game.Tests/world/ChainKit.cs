using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Hosting;
using Mawpole.Engine.Input;
using Mawpole.Engine.Physics;
using Mawpole.Game.core;
using Mawpole.Game.player;
using Mawpole.Game.scenes;
using Mawpole.Game.Tests.ui;
using Mawpole.Game.ui;
using Mawpole.Game.world;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.Tests.world;

/// <summary>
/// The real "GamePlay" scene run past its intro, with the player held still wherever a test puts
/// them (control off, the interaction ray on), so the escape chain can be used object by object.
/// </summary>
internal sealed class ChainKit
{
    private ChainKit(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public SceneObject Player => SceneObject.FindWithTag("Player")!;

    public FirstPersonController Controller => Player.GetComponent<FirstPersonController>()!;

    public CrosshairGUI Crosshair => Player.GetComponent<CrosshairGUI>()!;

    public Transform Eyes => Player.Children[0].Transform;

    public HintManager Hints => HintManager.Instance!;

    /// <summary>Starts the scene; <paramref name="beforeStart"/> runs once it is built, before its first frame.</summary>
    public static ChainKit Start(Action? beforeStart = null)
    {
        var host = GameplayKit.Start(_ =>
        {
            GamePlayHandler.Instance!.ShowControls = false;
            beforeStart?.Invoke();
        });
        Assert.True(host.RunUntil(() => UIManager.Instance!.canOpenMenu, 40f), "the intro never handed over control");
        var kit = new ChainKit(host);
        kit.Controller.SetControlState(false, true);
        return kit;
    }

    public static SceneObject Object(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException($"no \"{name}\" in the scene");

    /// <summary>
    /// Puts the player's eyes <paramref name="distance"/> metres from <paramref name="point"/>,
    /// <paramref name="height"/> above it, looking at it, from the side <paramref name="from"/>
    /// (flat, default north-east) turned by <paramref name="bearing"/> degrees.
    /// </summary>
    public void LookAt(Vector3 point, float distance, float height = 0.6f, float bearing = 0f, Vector3? from = null)
    {
        var away = from is { } f && new Vector2(f.X, f.Z).LengthSquared() > 1e-4f ? Vector3.Normalize(f with { Y = 0f }) : Vector3.Normalize(new Vector3(1f, 0f, 1f));
        away = Vector3.Transform(away, MathX.Euler(0f, bearing, 0f));
        var flat = MathF.Sqrt(MathF.Max(0f, (distance * distance) - (height * height)));
        var eye = point + (away * flat) + new Vector3(0f, height, 0f);
        AimFrom(eye, point);
    }

    /// <summary>Puts the player's eyes at <paramref name="eye"/>, looking at <paramref name="point"/>.</summary>
    public void AimFrom(Vector3 eye, Vector3 point)
    {
        var body = Player.Transform;
        body.Position = eye - Eyes.LocalPosition;
        var d = point - eye;
        var yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        var pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathX.Rad2Deg;
        body.Rotation = MathX.Euler(0f, yaw, 0f);
        Eyes.LocalRotation = MathX.Euler(pitch, 0f, 0f);
        Controller.m_MouseLook.Init(body, Eyes);
        Physics.SyncTransforms();
    }

    /// <summary>Looks at an object's collider from <paramref name="distance"/> metres and lets the ray find it.</summary>
    public void Face(string name, float distance = 1.2f, float height = 0.6f, float bearing = 0f)
    {
        // Walking over from elsewhere, the ray first leaves whatever it rested on.
        AimFrom(Eyes.Position, Eyes.Position + new Vector3(0f, 10f, 1f));
        Host.RunFrame();
        // From in front of it: the side its own frame faces (the chest's lock, the door's outside).
        var o = Object(name);
        var target = o.GetComponent<Collider>()!.bounds.Center;
        LookAt(target, distance, MathF.Min(height, distance * 0.9f), bearing, o.Transform.Forward);
        Host.RunFrame();
    }

    /// <summary>Presses the interact key for one frame, then lets the frame after it run.</summary>
    public void Interact()
    {
        Host.Input.TapKey(KeyCode.F);
        Host.RunFrame();
        Host.RunFrame();
    }

    /// <summary>Looks at the object and uses it.</summary>
    public void Use(string name, float distance = 1.2f, float height = 0.6f, float bearing = 0f)
    {
        Face(name, distance, height, bearing);
        Assert.True(Crosshair.UseReticle, $"the ray did not select \"{name}\"");
        Interact();
    }

    /// <summary>The subtitle on screen now ("" while none is shown).</summary>
    public static string Subtitle
    {
        get
        {
            var s = SubtitlesManager.Instance!;
            return s.subtitleGroup.alpha > 0.5f ? s.textPopup.text : string.Empty;
        }
    }

    /// <summary>Runs until <paramref name="line"/> is on screen; false if it never comes.</summary>
    public bool WaitForLine(string line, float maxSeconds = 15f) => Host.RunUntil(() => Subtitle == line, maxSeconds);

    /// <summary>Waits for the current subtitle (and anything chained after it) to fade out.</summary>
    public void WaitForQuiet(float maxSeconds = 20f) => Host.RunUntil(() => SubtitlesManager.Instance!.subtitleGroup.alpha <= 0f, maxSeconds);
}
