namespace Haul.Engine;

/// <summary>Chainable settings for tweens; set them right after creating the tween.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween._ease = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first cycle (once, not per cycle).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween._delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles; -1 loops forever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "Use a positive count or -1 for endless.");
        if (loops < 0 && tween._parent != null) throw new InvalidOperationException("A nested tween cannot loop forever.");
        tween._loops = loops;
        tween._loopType = loopType;
        return tween;
    }

    /// <summary>Runs on unscaled time (ignores <see cref="Time.timeScale"/>); nested tweens follow their sequence.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween._unscaled = unscaled;
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="target"/> for <see cref="Tween.Kill(object, bool)"/>; a destroyed component or object target kills it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween._target = target;
        return tween;
    }

    /// <summary>Sets (replaces) the callback run when the delay is over and the tween starts.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onStart = callback;
        return tween;
    }

    /// <summary>Sets (replaces) the callback run after every update of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onUpdate = callback;
        return tween;
    }

    /// <summary>Sets (replaces) the callback run when the last cycle ends (not when killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onComplete = callback;
        return tween;
    }

    /// <summary>Sets (replaces) the callback run when the tween dies, completed or killed.</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onKill = callback;
        return tween;
    }
}

/// <summary>Tweens of transform values; each targets its transform.</summary>
public static class TransformTweens
{
    /// <summary>Kills the tweens targeting this component; returns how many.</summary>
    public static int KillTweens(this Component target, bool complete = false) => Tween.Kill(target, complete);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.localPosition, v => t.localPosition = v, to, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float to, float duration) =>
        Tween.To(() => t.localPosition.x, x => { var p = t.localPosition; p.x = x; t.localPosition = p; }, to, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float to, float duration) =>
        Tween.To(() => t.localPosition.y, y => { var p = t.localPosition; p.y = y; t.localPosition = p; }, to, duration).SetTarget(t);

    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.position, v => t.position = v, to, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.localScale, v => t.localScale = v, to, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to, to, to), duration);

    public static Tweener<float> TweenLocalRotateZ(this Transform t, float toDegrees, float duration) =>
        Tween.To(() => t.localEulerZ, z => t.localEulerZ = z, toDegrees, duration).SetTarget(t);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform t, Vector2 to, float duration) =>
        Tween.To(() => t.anchoredPosition, v => t.anchoredPosition = v, to, duration).SetTarget(t);

    public static Tweener<float> TweenAnchorPosX(this RectTransform t, float to, float duration) =>
        Tween.To(() => t.anchoredPosition.x, x => t.anchoredPosition = new Vector2(x, t.anchoredPosition.y), to, duration).SetTarget(t);

    public static Tweener<float> TweenAnchorPosY(this RectTransform t, float to, float duration) =>
        Tween.To(() => t.anchoredPosition.y, y => t.anchoredPosition = new Vector2(t.anchoredPosition.x, y), to, duration).SetTarget(t);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform t, Vector2 to, float duration) =>
        Tween.To(() => t.sizeDelta, v => t.sizeDelta = v, to, duration).SetTarget(t);
}
