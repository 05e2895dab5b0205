namespace Haul.Engine.UI;

/// <summary>Clips everything below its object (itself included) to the object's rect, for drawing and for pointer rays.</summary>
public sealed class RectMask : Behaviour
{
    /// <summary>The clip rect on screen (axis-aligned bounds of the rect).</summary>
    public Rect ScreenRect => UIUtility.ScreenBounds((RectTransform)transform);
}
