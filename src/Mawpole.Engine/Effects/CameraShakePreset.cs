using System.Numerics;

namespace Mawpole.Engine.Effects;

/// <summary>
/// The data of one kind of shake: how strong (<see cref="Magnitude"/>), how jittery
/// (<see cref="Roughness"/>, about eight wobbles a second per unit), how long it takes to build and
/// to die away, and how far it moves (metres per unit of magnitude on each axis) and turns
/// (degrees per unit of magnitude about each axis).
/// </summary>
public readonly record struct CameraShakePreset(
    float Magnitude,
    float Roughness,
    float FadeIn,
    float FadeOut,
    Vector3 PositionInfluence,
    Vector3 RotationInfluence)
{
    /// <summary>Defaults of a shake that nobody tuned: magnitude 1, roughness 1, 0.2 s in, 0.5 s out.</summary>
    public static CameraShakePreset Default { get; } = new(1f, 1f, 0.2f, 0.5f, new Vector3(0.15f), Vector3.One);

    /// <summary>A short knock: a shot's recoil, a door slammed close by.</summary>
    public static CameraShakePreset Knock { get; } = new(2.5f, 4f, 0.05f, 0.6f, new Vector3(0.12f), new Vector3(1.2f, 1f, 1f));

    /// <summary>A heavy blow nearby: an explosion, a falling boulder.</summary>
    public static CameraShakePreset Blast { get; } = new(4f, 3f, 0.1f, 1.6f, new Vector3(0.25f), new Vector3(2f, 1.5f, 2.5f));

    /// <summary>The ground taking a giant's step: slow and low.</summary>
    public static CameraShakePreset Footfall { get; } = new(1.2f, 1.5f, 0.05f, 0.45f, new Vector3(0.04f, 0.12f, 0.04f), new Vector3(0.8f, 0.2f, 0.4f));

    /// <summary>A rumble that lasts until it is faded out (sustained).</summary>
    public static CameraShakePreset Tremor { get; } = new(0.6f, 2.5f, 1.5f, 2f, new Vector3(0.06f), new Vector3(0.5f, 0.3f, 0.5f));

    /// <summary>A faint unsteady hand, for a camera that should breathe (sustained).</summary>
    public static CameraShakePreset Unsteady { get; } = new(0.5f, 0.25f, 1f, 1f, Vector3.Zero, new Vector3(1f, 0.5f, 0.25f));
}
