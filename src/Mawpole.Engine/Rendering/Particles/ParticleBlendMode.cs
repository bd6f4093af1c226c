namespace Mawpole.Engine.Rendering.Particles;

public enum ParticleBlendMode
{
    /// <summary>Colours add up (fire, sparks, glows): no sorting needed, depth not written.</summary>
    Additive,

    /// <summary>Ordinary transparency (smoke, dust, blood mist): drawn far to near, depth not written.</summary>
    Alpha,
}
