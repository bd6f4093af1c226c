/*
 * Shape kinds that each concrete collider reports through its Shape property.
 */
namespace Mawpole.Engine.Physics;

internal enum ColliderShape
{
    Sphere,
    Capsule,
    Box,
    Mesh,
    Terrain,
    Controller,
}
