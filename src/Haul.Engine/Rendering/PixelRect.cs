namespace Haul.Engine.Rendering;

/// <summary>A rectangle of whole pixels; y grows downwards (first row of an image is y = 0).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
