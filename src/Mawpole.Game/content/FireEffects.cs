/*
 * Sets up fire from particle systems and a point light, all scaled by one size factor. Build puts
 * the flames on the parent object and hangs smoke, sparks and light on child objects, handing each
 * particle system to the method that fills in its settings. Those three methods only write
 * settings and keep no state of their own, so each can also be called alone on an existing system.
 * After setup, FireFlicker drives the light every frame.
 */
using System.Numerics;
using Mawpole.Engine.Animation;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Engine.Rendering.Particles;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.content;

/// <summary>
/// Fire made of particles: flame tongues that rise and shrink, smoke that climbs and spreads into
/// the dark, sparks that fly up and wink out, and the orange light that flickers over it all.
/// The same recipe serves the camp fire and (larger, inactive until the blast) the caravan's.
/// </summary>
public static class FireEffects
{
    /// <summary>
    /// Makes <paramref name="parent"/> a fire: its own particle system is the flames, its children
    /// the smoke, the sparks and the flickering light. <paramref name="size"/> 1 is a camp fire.
    /// </summary>
    public static Light Build(SceneObject parent, float size, uint seed)
    {
        Flames(parent.AddComponent<ParticleSystem>(), size, seed);
        var smoke = new SceneObject("Smoke", parent);
        smoke.Transform.LocalPosition = new Vector3(0f, 0.6f * size, 0f);
        // Each system gets its own seed (seed, seed + 1, seed + 2), so the three do not share one
        // random sequence.
        Smoke(smoke.AddComponent<ParticleSystem>(), size, seed + 1);
        var sparks = new SceneObject("Sparks", parent);
        sparks.Transform.LocalPosition = new Vector3(0f, 0.2f * size, 0f);
        Sparks(sparks.AddComponent<ParticleSystem>(), size, seed + 2);

        var glow = new SceneObject("FireLight", parent);
        glow.Transform.LocalPosition = new Vector3(0f, 0.9f * size, 0f);
        // The light and its position are in place before FireFlicker is added, because its Awake
        // looks up the Light on this object and takes the current local position as the centre of
        // its sway.
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Vector3(1f, 0.52f, 0.2f);
        // Reach and brightness grow with the square root of size, so a fire of size 4 reaches 26
        // rather than 52.
        light.range = 13f * MathF.Sqrt(size);
        // Holds only until the flicker's first Update, which overwrites intensity from
        // baseIntensity every frame; a lasting change of brightness has to go through
        // baseIntensity.
        light.intensity = 2.1f;
        var flicker = glow.AddComponent<FireFlicker>();
        flicker.baseIntensity = 2.1f * MathF.Sqrt(size);
        // Shifts the phase of the flicker, so fires with different seeds do not waver in step.
        flicker.seed = (int)seed;
        return light;
    }

    public static void Flames(ParticleSystem p, float size, uint seed)
    {
        p.Seed = seed;
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.Texture = ParticleTextures.Flame;
        p.BlendMode = ParticleBlendMode.Additive;
        // The cap leaves headroom: at size 1, 55 a second living at most 0.85 s gives about 47
        // alive. The cast truncates, so a size below 1/90 would allow none.
        p.MaxParticles = (int)(90 * size);
        p.EmissionRate = 55f * size;
        p.StartLifetime = new ParticleRange(0.45f, 0.85f);
        // Speed and lifetime do not scale with size; a larger fire looks bigger through larger,
        // more numerous flames from a wider base.
        p.StartSpeed = new ParticleRange(0.5f, 1.1f);
        p.StartSize = new ParticleRange(0.45f * size, 0.8f * size);
        p.StartRotation = new ParticleRange(-12f, 12f);
        p.StartColor = new ParticleColorRange(new Vector4(1f, 0.45f, 0.1f, 0.9f), new Vector4(1f, 0.7f, 0.25f, 1f));
        p.GravityModifier = -0.15f;
        p.Turbulence = 0.5f;
        p.TurbulenceFrequency = 1.6f;
        p.Shape.Type = ParticleShapeType.Cone;
        p.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        p.Shape.Radius = 0.32f * size;
        p.Shape.Angle = 8f;
        p.SizeOverLife = AnimationCurve.Smooth((0f, 0.6f), (0.25f, 1f), (1f, 0.15f));
        p.ColorOverLife = new Gradient(
            (0f, new Vector4(1f, 0.9f, 0.6f, 0.2f)),
            (0.15f, new Vector4(1f, 0.8f, 0.5f, 1f)),
            (0.6f, new Vector4(1f, 0.45f, 0.15f, 0.7f)),
            (1f, new Vector4(0.6f, 0.1f, 0.02f, 0f)));
    }

    public static void Smoke(ParticleSystem p, float size, uint seed)
    {
        p.Seed = seed;
        p.SimulationSpace = ParticleSimulationSpace.World;
        // Alpha blending lets the grey smoke cover what is behind it, where additive blending
        // could only brighten it.
        p.BlendMode = ParticleBlendMode.Alpha;
        p.MaxParticles = (int)(60 * size);
        p.EmissionRate = 7f * size;
        p.StartLifetime = new ParticleRange(4f, 6.5f);
        p.StartSpeed = new ParticleRange(0.4f, 0.8f);
        p.StartSize = new ParticleRange(0.6f * size, 1f * size);
        p.StartRotation = new ParticleRange(0f, 360f);
        p.AngularVelocity = new ParticleRange(-20f, 20f);
        p.StartColor = new ParticleColorRange(new Vector4(0.16f, 0.16f, 0.17f, 0.35f), new Vector4(0.22f, 0.21f, 0.2f, 0.45f));
        p.GravityModifier = -0.03f;
        p.Drag = 0.15f;
        p.Turbulence = 0.35f;
        p.TurbulenceFrequency = 0.4f;
        p.ConstantVelocity = new Vector3(0.25f, 0f, 0.1f);
        p.Shape.Type = ParticleShapeType.Cone;
        p.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        p.Shape.Radius = 0.25f * size;
        p.Shape.Angle = 12f;
        p.SizeOverLife = AnimationCurve.Smooth((0f, 0.5f), (1f, 3.2f));
        // White throughout, so only the opacity changes: puffs fade in over the first 12% of life
        // instead of popping into view, then thin out to nothing.
        p.ColorOverLife = new Gradient(
            (0f, new Vector4(1f, 1f, 1f, 0f)),
            (0.12f, new Vector4(1f, 1f, 1f, 1f)),
            (1f, new Vector4(1f, 1f, 1f, 0f)));
    }

    public static void Sparks(ParticleSystem p, float size, uint seed)
    {
        p.Seed = seed;
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.BlendMode = ParticleBlendMode.Additive;
        p.MaxParticles = (int)(40 * size);
        p.EmissionRate = 6f * size;
        // Appended to a list, unlike the other settings, so running this twice on one system would
        // stack a second burst.
        p.Bursts.Add(new ParticleBurst(0.5f, new ParticleRange(4f, 9f), 0, 2.7f));
        p.StartLifetime = new ParticleRange(0.8f, 1.8f);
        p.StartSpeed = new ParticleRange(1.2f, 3f);
        // Not scaled by size: a larger fire throws more sparks, not bigger ones.
        p.StartSize = new ParticleRange(0.03f, 0.06f);
        p.StartColor = new ParticleColorRange(new Vector4(1f, 0.6f, 0.2f, 1f), new Vector4(1f, 0.85f, 0.45f, 1f));
        p.GravityModifier = -0.05f;
        p.Drag = 0.6f;
        p.Turbulence = 1.4f;
        p.TurbulenceFrequency = 2.5f;
        p.Shape.Type = ParticleShapeType.Cone;
        p.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        p.Shape.Radius = 0.25f * size;
        p.Shape.Angle = 25f;
        p.ColorOverLife = new Gradient(
            (0f, new Vector4(1f, 1f, 1f, 1f)),
            (0.7f, new Vector4(1f, 0.6f, 0.3f, 0.9f)),
            (1f, new Vector4(0.8f, 0.2f, 0.05f, 0f)));
    }
}
