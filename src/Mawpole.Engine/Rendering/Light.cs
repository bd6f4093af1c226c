using System.Numerics;
using Mawpole.Engine.Core;

namespace Mawpole.Engine.Rendering;

/// <summary>A light on a scene object; it shines along the object's forward (spot and directional).</summary>
public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Point;

    /// <summary>Linear RGB.</summary>
    public Vector3 color { get; set; } = Vector3.One;

    public float intensity { get; set; } = 1f;

    /// <summary>Distance at which spot and point lights have faded out, in metres.</summary>
    public float range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float spotAngle { get; set; } = 30f;

    /// <summary>Full angle of the spot's fully lit core in degrees; the edge softens from here to <see cref="spotAngle"/>.</summary>
    public float innerSpotAngle { get; set; } = 20f;

    /// <summary>Layers it lights: a camera that sees none of them leaves the light out altogether.</summary>
    public int cullingMask { get; set; } = -1;

    protected internal override void OnEnable() => GameEngine.Current?.GetSystem<RenderingSystem>().Add(this);

    protected internal override void OnDisable() => GameEngine.Current?.GetSystem<RenderingSystem>().Remove(this);
}
