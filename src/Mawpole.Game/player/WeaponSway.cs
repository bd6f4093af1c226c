using System.Numerics;
using Mawpole.Engine.Input;
using Mawpole.Game.core;

namespace Mawpole.Game.player;

/// <summary>
/// The held item trails a little behind the look: turning pushes it the other way, up to a
/// limit, and it eases back to rest when the look stops. Still during the opening, until play
/// begins; steadier with the scope up.
/// </summary>
public sealed class WeaponSway : TimeScaleDependency
{
    public float amount = 0.1f;
    public float maxAmount = 0.2f;
    public float smoothAmount = 3f;
    public Vector3 initialPosOffset;
    public float swayX;
    public float swayY;
    public Vector3 initialPos;
    public Vector3 finalPos;

    /// <summary>The rifle this sways, if any; with its scope up the sway shrinks by <see cref="zoomedScale"/>.</summary>
    public SniperController? sniper;

    public float zoomedScale = 0.25f;

    protected override void Start()
    {
        initialPos = Transform.LocalPosition;
        if (GamePlayHandler.Instance is { FromStart: true })
        {
            EventsManager.Instance?.Subscribe(EventType.OnGamePlayStart, () =>
            {
                if (IsAlive)
                {
                    Enabled = true;
                }
            });
            Enabled = false;
        }
    }

    protected override void MyLateUpdate()
    {
        var scale = sniper is { isZooming: true } ? zoomedScale : 1f;
        swayX = Math.Clamp(-(GameInput.GetAxis("Mouse X") * amount * scale), -maxAmount, maxAmount);
        swayY = Math.Clamp(-(GameInput.GetAxis("Mouse Y") * amount * scale), -maxAmount, maxAmount);
        finalPos = new Vector3(swayX, swayY, 0f);
        var target = initialPosOffset + initialPos + finalPos;
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, target, Math.Clamp(Engine.Core.Time.deltaTime * smoothAmount, 0f, 1f));
    }
}
