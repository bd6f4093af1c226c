/*
 * Builds particle and light effects as new child objects under a parent that the caller supplies.
 * Blast hangs three children there (a light, a fireball and a smoke cloud) and returns nothing,
 * while Dust adds one child and hands back its particle system. Every system here has a zero
 * emission rate and looping off, so its particles come only from the timed bursts added to it. No
 * state is kept between calls, so a second call on the same parent adds a second set of children.
 */
using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Rendering.Particles;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.content;

/// <summary>
/// One-off effects of the story: the fireball and the black smoke of the caravan's blast, and the
/// dust that the falling boulders throw up. Each plays once when its object is switched on.
/// </summary>
public static class StoryEffects
{
    /// <summary>The blast on <paramref name="parent"/>: a white-orange flash of light, a ball of flame and a rolling cloud of black smoke.</summary>
    public static void Blast(SceneObject parent, uint seed)
    {
        var flash = new SceneObject("BlastFlash", parent);
        flash.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var light = flash.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Vector3(1f, 0.72f, 0.42f);
        light.range = 60f;
        // Starts dark: the light adds nothing to the scene until its intensity is raised, which
        // this method does not do itself.
        light.intensity = 0f;
        flash.AddComponent<BlastFlash>();

        var ball = new SceneObject("Fireball", parent);
        var p = ball.AddComponent<ParticleSystem>();
        p.Seed = seed;
        p.Looping = false;
        p.Duration = 1f;
        p.EmissionRate = 0f;
        // With no steady emission, this burst at time zero is the whole fireball. Its upper count
        // of 70 stays under the cap of 80 set below; raise both together.
        p.Bursts.Add(new ParticleBurst(0f, new ParticleRange(60f, 70f)));
        // World space leaves particles where they were thrown, even if the parent moves
        // afterwards.
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.Texture = ParticleTextures.Flame;
        p.BlendMode = ParticleBlendMode.Additive;
        p.MaxParticles = 80;
        p.StartLifetime = new ParticleRange(0.5f, 1.1f);
        p.StartSpeed = new ParticleRange(4f, 11f);
        p.StartSize = new ParticleRange(1.6f, 3.2f);
        p.StartRotation = new ParticleRange(0f, 360f);
        p.StartColor = new ParticleColorRange(new Vector4(1f, 0.55f, 0.15f, 1f), new Vector4(1f, 0.85f, 0.5f, 1f));
        p.Drag = 2.5f;
        p.GravityModifier = -0.2f;
        p.Shape.Type = ParticleShapeType.Sphere;
        p.Shape.Radius = 1.2f;
        p.SizeOverLife = AnimationCurve.Smooth((0f, 0.5f), (0.3f, 1f), (1f, 1.4f));
        // Alpha reaches zero exactly at the end of life, so flames fade out instead of vanishing
        // at full brightness.
        p.ColorOverLife = new Gradient(
            (0f, new Vector4(1f, 1f, 0.9f, 1f)),
            (0.35f, new Vector4(1f, 0.6f, 0.25f, 0.9f)),
            (1f, new Vector4(0.5f, 0.1f, 0.02f, 0f)));

        var smoke = new SceneObject("BlastSmoke", parent);
        smoke.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var s = smoke.AddComponent<ParticleSystem>();
        // Offset by one so the smoke does not draw the same random sequence as the fireball.
        s.Seed = seed + 1;
        s.Looping = false;
        s.Duration = 1.5f;
        s.EmissionRate = 0f;
        s.Bursts.Add(new ParticleBurst(0.05f, new ParticleRange(30f, 36f)));
        // A second, smaller puff thickens the cloud after the first. Both burst times must fall
        // within the 1.5 second duration, since the system does not loop. At most 36 + 16 = 52
        // particles are born, under the cap of 60, and the last can linger until about 0.4 + 8 =
        // 8.4 seconds.
        s.Bursts.Add(new ParticleBurst(0.4f, new ParticleRange(12f, 16f)));
        s.SimulationSpace = ParticleSimulationSpace.World;
        s.BlendMode = ParticleBlendMode.Alpha;
        s.MaxParticles = 60;
        s.StartLifetime = new ParticleRange(5f, 8f);
        s.StartSpeed = new ParticleRange(1.5f, 5f);
        s.StartSize = new ParticleRange(2.5f, 4f);
        s.StartRotation = new ParticleRange(0f, 360f);
        s.AngularVelocity = new ParticleRange(-25f, 25f);
        s.StartColor = new ParticleColorRange(new Vector4(0.05f, 0.05f, 0.05f, 0.75f), new Vector4(0.12f, 0.1f, 0.09f, 0.85f));
        s.Drag = 0.8f;
        s.GravityModifier = -0.06f;
        s.Turbulence = 0.4f;
        s.TurbulenceFrequency = 0.3f;
        s.Shape.Type = ParticleShapeType.Hemisphere;
        s.Shape.Radius = 1.5f;
        s.SizeOverLife = AnimationCurve.Smooth((0f, 0.6f), (1f, 3f));
        // White keys leave the dark start colour as it is and only shape the alpha. The fade-in
        // takes 8% of life, so 0.4 seconds for a puff that lives 5.
        s.ColorOverLife = new Gradient(
            (0f, new Vector4(1f, 1f, 1f, 0f)),
            (0.08f, new Vector4(1f, 1f, 1f, 1f)),
            (1f, new Vector4(1f, 1f, 1f, 0f)));
    }

    /// <summary>The cloud the boulders raise where they come down, over <paramref name="width"/> metres of the path.</summary>
    public static ParticleSystem Dust(SceneObject parent, float width, uint seed)
    {
        var o = new SceneObject("Dust", parent);
        var p = o.AddComponent<ParticleSystem>();
        p.Seed = seed;
        p.Looping = false;
        p.Duration = 1.2f;
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, new ParticleRange(40f, 50f)));
        // The two bursts give at most 50 + 20 = 70 particles, under the cap of 80.
        p.Bursts.Add(new ParticleBurst(0.5f, new ParticleRange(15f, 20f)));
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.BlendMode = ParticleBlendMode.Alpha;
        p.MaxParticles = 80;
        p.StartLifetime = new ParticleRange(3f, 5.5f);
        p.StartSpeed = new ParticleRange(0.6f, 2.2f);
        p.StartSize = new ParticleRange(1.2f, 2.4f);
        p.StartRotation = new ParticleRange(0f, 360f);
        p.AngularVelocity = new ParticleRange(-15f, 15f);
        p.StartColor = new ParticleColorRange(new Vector4(0.3f, 0.27f, 0.22f, 0.45f), new Vector4(0.4f, 0.36f, 0.3f, 0.6f));
        p.Drag = 0.9f;
        p.GravityModifier = -0.02f;
        p.Turbulence = 0.3f;
        p.Shape.Type = ParticleShapeType.Box;
        // Only the box grows with the width; the burst counts stay fixed, so doubling the width
        // spreads the same dust half as thickly.
        p.Shape.BoxSize = new Vector3(width, 0.5f, 3f);
        p.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        p.Shape.Scatter = 0.6f;
        p.SizeOverLife = AnimationCurve.Smooth((0f, 0.5f), (1f, 2.2f));
        p.ColorOverLife = new Gradient(
            (0f, new Vector4(1f, 1f, 1f, 0f)),
            (0.1f, new Vector4(1f, 1f, 1f, 1f)),
            (1f, new Vector4(1f, 1f, 1f, 0f)));
        return p;
    }
}
