namespace Haul.Engine.Rendering;

/// <summary>
/// The maths of a 2D orthographic camera drawing into a target of a given pixel size through a normalised
/// viewport rectangle. World, viewport and screen space all have y up; screen space is target pixels from
/// the bottom-left corner, viewport space is [0, 1] over the camera's own rectangle.
/// </summary>
public struct OrthographicProjection
{
    /// <summary>Where the camera looks (the centre of the view).</summary>
    public Vector2 position;

    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize;

    /// <summary>The camera's part of the target, normalised; clipped to [0, 1].</summary>
    public Rect rect;

    public int targetWidth;
    public int targetHeight;

    /// <summary>Width over height of the view; 0 means "from the pixel rectangle".</summary>
    public float aspectOverride;

    public OrthographicProjection(Vector2 position, float orthographicSize, Rect rect, int targetWidth, int targetHeight)
    {
        this.position = position;
        this.orthographicSize = orthographicSize;
        this.rect = rect;
        this.targetWidth = targetWidth;
        this.targetHeight = targetHeight;
        aspectOverride = 0f;
    }

    /// <summary>The viewport rectangle after clipping to the target.</summary>
    public readonly Rect ClippedRect
    {
        get
        {
            float x0 = Mathf.Clamp01(rect.x), y0 = Mathf.Clamp01(rect.y);
            float x1 = Mathf.Clamp01(rect.x + rect.width), y1 = Mathf.Clamp01(rect.y + rect.height);
            return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }

    /// <summary>The viewport in target pixels, y up from the bottom.</summary>
    public readonly Rect pixelRect
    {
        get
        {
            var r = ClippedRect;
            return new Rect(r.x * targetWidth, r.y * targetHeight, r.width * targetWidth, r.height * targetHeight);
        }
    }

    public readonly float aspect
    {
        get
        {
            if (aspectOverride > 0f) return aspectOverride;
            var p = pixelRect;
            return p.height > 0f ? p.width / p.height : 1f;
        }
    }

    /// <summary>The world rectangle the camera sees.</summary>
    public readonly Rect WorldView
    {
        get
        {
            float h = orthographicSize, w = h * aspect;
            return new Rect(position.x - w, position.y - h, w * 2f, h * 2f);
        }
    }

    public readonly Vector2 WorldToViewportPoint(Vector2 world)
    {
        var v = WorldView;
        return new Vector2(v.width != 0f ? (world.x - v.x) / v.width : 0f, v.height != 0f ? (world.y - v.y) / v.height : 0f);
    }

    public readonly Vector2 ViewportToWorldPoint(Vector2 viewport)
    {
        var v = WorldView;
        return new Vector2(v.x + viewport.x * v.width, v.y + viewport.y * v.height);
    }

    public readonly Vector2 ViewportToScreenPoint(Vector2 viewport)
    {
        var p = pixelRect;
        return new Vector2(p.x + viewport.x * p.width, p.y + viewport.y * p.height);
    }

    public readonly Vector2 ScreenToViewportPoint(Vector2 screen)
    {
        var p = pixelRect;
        return new Vector2(p.width != 0f ? (screen.x - p.x) / p.width : 0f, p.height != 0f ? (screen.y - p.y) / p.height : 0f);
    }

    public readonly Vector2 WorldToScreenPoint(Vector2 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public readonly Vector2 ScreenToWorldPoint(Vector2 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The map from world space to target units (y up), in the renderer's row-vector convention.</summary>
    public readonly System.Numerics.Matrix3x2 WorldToTarget()
    {
        var v = WorldView;
        var p = pixelRect;
        float sx = v.width != 0f ? p.width / v.width : 0f, sy = v.height != 0f ? p.height / v.height : 0f;
        return new System.Numerics.Matrix3x2(sx, 0f, 0f, sy, p.x - v.x * sx, p.y - v.y * sy);
    }
}
