using System.Numerics;

namespace Mawpole.Engine.UI;

/// <summary>
/// A rectangle in canvas units (the 1920x1080 reference scaled to the window), origin at the
/// bottom-left, Y up, as anchors read: (0, 0) is the bottom-left corner of the parent.
/// </summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;
}
