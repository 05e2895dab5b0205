using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul.Engine;

/// <summary>Fades of UI graphics, canvas groups and sprites; each targets what it fades.</summary>
public static class GraphicTweens
{
    /// <summary>Sets the graphic's alpha, keeping its colour.</summary>
    public static void SetAlpha(this Graphic g, float a)
    {
        var c = g.color;
        g.color = new Color(c.r, c.g, c.b, a);
    }

    public static Tweener<float> TweenFade(this Graphic g, float to, float duration) =>
        Tween.To(() => g.color.a, g.SetAlpha, to, duration).SetTarget(g);

    public static Tweener<float> TweenFade(this CanvasGroup g, float to, float duration) =>
        Tween.To(() => g.alpha, a => g.alpha = a, to, duration).SetTarget(g);

    public static Tweener<float> TweenFade(this SpriteRenderer r, float to, float duration) =>
        Tween.To(() => r.color.a, a => r.color = new Color(r.color.r, r.color.g, r.color.b, a), to, duration).SetTarget(r);
}
