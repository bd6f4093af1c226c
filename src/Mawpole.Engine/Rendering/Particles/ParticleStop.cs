namespace Mawpole.Engine.Rendering.Particles;

/// <summary>What happens to the live particles when a system stops.</summary>
public enum ParticleStop
{
    /// <summary>No new particles; live ones finish their lives.</summary>
    LetFade,

    /// <summary>No new particles and the live ones vanish at once.</summary>
    ClearNow,
}
