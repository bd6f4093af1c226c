namespace Mawpole.Engine.Rendering.Particles;

/// <summary>
/// A number of particles emitted at once, <see cref="Time"/> seconds into each cycle of the system,
/// repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.
/// </summary>
public readonly record struct ParticleBurst(float Time, ParticleRange Count, int Cycles = 1, float Interval = 0.01f);
