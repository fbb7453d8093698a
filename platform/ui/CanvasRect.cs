using System.Numerics;

namespace Platform.UI;

/// <summary>A rectangle in canvas units: origin at the canvas's top-left corner, x to the right, y downwards.</summary>
public readonly record struct CanvasRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>Edges count as inside, so two touching rects both answer for their shared edge.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    public Vector4 ToVector4() => new(X, Y, Width, Height);
}
