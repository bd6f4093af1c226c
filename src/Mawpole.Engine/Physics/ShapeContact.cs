using System.Numerics;

namespace Mawpole.Engine.Physics;

/// <summary>The nearest approach of a query capsule to a shape.</summary>
internal struct ShapeContact
{
    /// <summary>From the shape toward the capsule, unit length.</summary>
    public Vector3 Normal;

    /// <summary>Gap between the surfaces; negative while they overlap.</summary>
    public float Separation;

    /// <summary>The touching point on the shape's surface.</summary>
    public Vector3 Point;

    /// <summary>Where along the capsule's segment (0 at a, 1 at b) the contact is.</summary>
    public float SegmentT;

    /// <summary>The normal of the face touched (the contact normal on round shapes): what decides whether it can be stood on.</summary>
    public Vector3 SurfaceNormal;

    /// <summary>The touch is on an edge or corner of a box, such as the nose of a step.</summary>
    public bool OnEdge;
}
