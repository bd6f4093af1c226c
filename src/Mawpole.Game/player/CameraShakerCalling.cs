using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Effects;

namespace Mawpole.Game.player;

/// <summary>
/// A preset jolt of the player's camera, placed on whatever causes it (the rifle's shot, the
/// monster's near footfalls, the caravan's launch); each may author its own strength.
/// </summary>
public sealed class CameraShakerCalling : Component
{
    public float magnitude = 1f;
    public float roughness = 1f;

    /// <summary>Seconds for the shake to build.</summary>
    public float fadein = 0.2f;

    /// <summary>Seconds for it to die away.</summary>
    public float fadeout = 0.5f;

    public Vector3 DefaultPosInfluence = new(0.15f, 0.15f, 0.15f);
    public Vector3 DefaultRotInfluence = new(1f, 1f, 1f);

    /// <summary>One shake of the shared camera shaker with this preset; nothing when no camera shakes.</summary>
    public CameraShakeHandle? ShakeCameraInstance() =>
        CameraShake.Shared?.Shake(magnitude, roughness, fadein, fadeout, DefaultPosInfluence, DefaultRotInfluence);
}
