using System.Numerics;

namespace Haul.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's transform in the world cameras. A negative scale mirrors it; sorting layer,
/// then order, then the order renderers were enabled decide what is drawn on top. <see cref="layer"/> is
/// what camera culling masks select.
/// </summary>
public class SpriteRenderer : Behaviour
{
    public Sprite? sprite;
    public Color color = Color.white;

    /// <summary>Sorting layer; higher layers draw later (on top).</summary>
    public int sortingLayer;

    /// <summary>Order within the sorting layer; higher draws later.</summary>
    public int sortingOrder;

    /// <summary>The effect it draws with; null is plain sprite drawing. Shared, never copied.</summary>
    public Material? material;

    /// <summary>Render layer 0..31, matched against <see cref="Camera.cullingMask"/>.</summary>
    public int layer;

    internal long EnableOrder;

    /// <summary>World-space bounding rectangle of the sprite (empty at the object's position without a sprite).</summary>
    public Rect bounds
    {
        get
        {
            var m = transform.World;
            if (sprite == null) return new Rect(m.tx, m.ty, 0, 0);
            return WorldDraw.Transform(sprite.localBounds, m);
        }
    }

    protected override void OnEnable() => WorldDraw.Register(this);

    protected override void OnDisable() => WorldDraw.Unregister(this);

    /// <summary>Draws through <paramref name="r"/> whose transform maps world space to the target.</summary>
    internal virtual void Draw(Renderer r, in Matrix3x2 worldToTarget)
    {
        var s = sprite;
        if (s == null || color.a <= 0f) return;
        var m = WorldDraw.ToMatrix(transform.World) * worldToTarget;
        if (material != null && Effects.DrawSprite(r, s, m, color, material)) return;
        r.Transform = m;
        r.DrawQuad(s.texture, s.localBounds, color, s.uv);
    }
}
