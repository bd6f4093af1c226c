/*
 * Holds a start point and a direction normalised once in the constructor, so GetPoint measures
 * distance in the same units as the origin.
 */
using System.Numerics;

namespace Mawpole.Engine.Core;

/// <summary>A half-line from <see cref="origin"/> along <see cref="direction"/> (kept unit length).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        var len = direction.Length();
        // A zero, tiny or non-finite direction becomes zero, and GetPoint then returns the origin
        // for a finite distance.
        this.direction = len > 1e-12f && float.IsFinite(len) ? direction / len : Vector3.Zero;
    }

    public Vector3 origin { get; }

    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + (direction * distance);

    public override string ToString() => $"Origin: {origin}, Dir: {direction}";
}
