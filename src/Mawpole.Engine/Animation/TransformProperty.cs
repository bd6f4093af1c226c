namespace Mawpole.Engine.Animation;

/// <summary>A channel of a transform's local pose that a clip can key. Rotations are Euler degrees.</summary>
public enum TransformProperty
{
    PositionX,
    PositionY,
    PositionZ,
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
}
