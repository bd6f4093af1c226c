namespace Mawpole.Engine.Rendering.Particles;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter (a muzzle flash on a swaying rifle).</summary>
    Local,

    /// <summary>Particles stay where they were born (a fire trailing behind a flying caravan).</summary>
    World,
}
