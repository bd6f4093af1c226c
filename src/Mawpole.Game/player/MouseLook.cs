using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Input;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.player;

/// <summary>
/// Look input: "Mouse X" turns the body about the vertical, "Mouse Y" tilts the camera, which is
/// kept between straight down and straight up. The axes are per-frame amounts already.
/// </summary>
public sealed class MouseLook
{
    /// <summary>Degrees of yaw per unit of "Mouse X".</summary>
    public float XSensitivity = 2f;

    /// <summary>Degrees of pitch per unit of "Mouse Y".</summary>
    public float YSensitivity = 2f;

    public bool clampVerticalRotation = true;
    public float MinimumX = -90f;
    public float MaximumX = 90f;
    public bool smooth;

    /// <summary>Share of the way to the target covered per second when <see cref="smooth"/> is on.</summary>
    public float smoothTime = 5f;

    private Quaternion m_CharacterTargetRot = Quaternion.Identity;
    private Quaternion m_CameraTargetRot = Quaternion.Identity;

    internal Quaternion CharacterTargetRot => m_CharacterTargetRot;

    internal Quaternion CameraTargetRot => m_CameraTargetRot;

    public void Init(Transform character, Transform camera)
    {
        m_CharacterTargetRot = character.LocalRotation;
        m_CameraTargetRot = camera.LocalRotation;
    }

    public void LookRotation(Transform character, Transform camera)
    {
        var yRot = GameInput.GetAxis("Mouse X") * XSensitivity;
        var xRot = GameInput.GetAxis("Mouse Y") * YSensitivity;
        if (clampVerticalRotation)
        {
            // A flick of more than a quarter turn in one frame (a stalled frame, a fast mouse) would
            // carry the tilt past half a turn, where the clamp reads it from the other side and
            // flips the view from straight up to straight down.
            xRot = Math.Clamp(xRot, -89f, 89f);
        }

        // Renormalised each frame so hours of turning do not let rounding grow the rotation.
        m_CharacterTargetRot = Quaternion.Normalize(m_CharacterTargetRot * MathX.Euler(0f, yRot, 0f));
        m_CameraTargetRot *= MathX.Euler(-xRot, 0f, 0f);

        m_CameraTargetRot = clampVerticalRotation
            ? ClampRotationAroundXAxis(m_CameraTargetRot)
            : Quaternion.Normalize(m_CameraTargetRot);

        if (smooth)
        {
            var f = Math.Clamp(smoothTime * Time.deltaTime, 0f, 1f);
            character.LocalRotation = Quaternion.Slerp(character.LocalRotation, Quaternion.Normalize(m_CharacterTargetRot), f);
            camera.LocalRotation = Quaternion.Slerp(camera.LocalRotation, Quaternion.Normalize(m_CameraTargetRot), f);
        }
        else
        {
            character.LocalRotation = m_CharacterTargetRot;
            camera.LocalRotation = m_CameraTargetRot;
        }
    }

    /// <summary>Keeps a pitch-only rotation within [<see cref="MinimumX"/>, <see cref="MaximumX"/>] degrees.</summary>
    public Quaternion ClampRotationAroundXAxis(Quaternion q)
    {
        if (q.W == 0f)
        {
            // Half a turn over: no finite pitch to clamp from; leave it for the caller.
            return q;
        }

        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;

        var angleX = 114.592f * MathF.Atan(q.X);
        angleX = MathF.Min(MathF.Max(angleX, MinimumX), MaximumX);
        q.X = MathF.Tan(0.00872665f * angleX);
        return q;
    }
}
