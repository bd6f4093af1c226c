using System.Numerics;
using Mawpole.Engine.Maths;

namespace Mawpole.Engine.Rendering.Particles;

/// <summary>Where particles are born and which way they start, in the emitter's local frame.</summary>
public sealed class ParticleShape
{
    public ParticleShapeType Type { get; set; } = ParticleShapeType.Cone;

    /// <summary>Cone spread from +Z in degrees.</summary>
    public float Angle { get; set; } = 25f;

    public float Radius { get; set; } = 0.5f;

    /// <summary>Born on the surface (true) or anywhere inside (false).</summary>
    public bool FromSurface { get; set; }

    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Offset of the shape from the emitter.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Turn of the shape (Euler degrees); a cone aimed up is (-90, 0, 0).</summary>
    public Vector3 Rotation { get; set; }

    /// <summary>0: directions as the shape gives them; 1: fully random.</summary>
    public float Scatter { get; set; }

    internal void Sample(ref ParticleRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (Type)
        {
            case ParticleShapeType.Cone:
            {
                var angle = MathX.Deg2Rad * Math.Clamp(Angle, 0f, 89.9f);
                var disc = random.InsideUnitCircle();
                if (FromSurface && disc != Vector2.Zero)
                {
                    disc = Vector2.Normalize(disc);
                }

                position = new Vector3(disc * Radius, 0f);
                // Spread in proportion to where on the disc the particle starts, as a real nozzle does;
                // a point cone (radius 0) spreads at random inside the angle.
                var spread = Radius > 0f ? disc : random.InsideUnitCircle();
                var tan = MathF.Tan(angle);
                direction = Vector3.Normalize(new Vector3(spread * tan, 1f));
                break;
            }

            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                var d = random.OnUnitSphere();
                if (Type == ParticleShapeType.Hemisphere)
                {
                    d.Y = MathF.Abs(d.Y);
                }

                var r = FromSurface ? Radius : Radius * MathF.Cbrt(random.NextFloat());
                position = d * r;
                direction = d;
                break;
            }

            case ParticleShapeType.Box:
                position = new Vector3(random.NextSigned(), random.NextSigned(), random.NextSigned()) * (BoxSize * 0.5f);
                direction = Vector3.UnitZ;
                break;

            default:
                position = Vector3.Zero;
                direction = Vector3.UnitZ;
                break;
        }

        if (Scatter > 0f)
        {
            var mixed = Vector3.Lerp(direction, random.OnUnitSphere(), MathX.Clamp01(Scatter));
            direction = mixed.LengthSquared() > 1e-8f ? Vector3.Normalize(mixed) : direction;
        }

        if (Rotation != Vector3.Zero)
        {
            var q = MathX.Euler(Rotation);
            position = Vector3.Transform(position, q);
            direction = Vector3.Transform(direction, q);
        }

        position += Position;
    }
}
