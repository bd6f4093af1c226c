using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Effects;

/// <summary>
/// A bright rim drawn around the meshes of its object and the objects under it while the
/// component is enabled: the way a usable thing stands out in the dark when it is looked at.
/// The rim is drawn unlit and unfogged, a fixed number of pixels wide whatever the distance, with
/// a soft halo outside it that breathes slowly. Switch it with <see cref="Component.Enabled"/>.
/// </summary>
public sealed class Outline : Component
{
    /// <summary>Warm white, like the flashlight's beam but brighter than anything it lights.</summary>
    public static readonly Vector4 DefaultColor = new(1f, 0.86f, 0.55f, 1f);

    /// <summary>Colour of the rim; the halo takes the same colour, fainter.</summary>
    public Vector4 OutlineColor = DefaultColor;

    /// <summary>Width of the solid rim in screen pixels.</summary>
    public float OutlineWidth = 3.5f;

    /// <summary>Width of the soft halo beyond the rim in screen pixels; 0 for none.</summary>
    public float GlowWidth = 10f;

    /// <summary>Breaths of the halo per second; 0 holds it still.</summary>
    public float PulseRate = 0.8f;

    protected internal override void OnEnable() => GameEngine.Current?.GetSystem<OutlineSystem>().Add(this);

    protected internal override void OnDisable() => GameEngine.Current?.FindSystem<OutlineSystem>()?.Remove(this);
}
