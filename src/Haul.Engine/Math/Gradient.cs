namespace Haul.Engine;

/// <summary>A colour of a <see cref="Gradient"/> at a time 0..1.</summary>
public struct GradientColorKey(Color color, float time)
{
    public Color color = color;
    public float time = time;
}

/// <summary>An alpha of a <see cref="Gradient"/> at a time 0..1.</summary>
public struct GradientAlphaKey(float alpha, float time)
{
    public float alpha = alpha;
    public float time = time;
}

/// <summary>
/// A colour gradient: colour keys and alpha keys, each blended linearly between neighbouring keys and held before the
/// first and after the last. A new gradient is white and opaque (keys at 0 and 1).
/// </summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = [new(Color.white, 0), new(Color.white, 1)];
    public GradientAlphaKey[] alphaKeys = [new(1, 0), new(1, 1)];

    /// <summary>Replaces both key lists.</summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors ?? throw new ArgumentNullException(nameof(colors));
        alphaKeys = alphas ?? throw new ArgumentNullException(nameof(alphas));
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to 0..1). No colour keys give white, no alpha keys opaque.</summary>
    public Color Evaluate(float time)
    {
        time = Mathf.Clamp01(time);
        var c = Color.white;
        if (Around(colorKeys, static k => k.time, time, out int lo, out int hi, out float f))
            c = Color.Lerp(colorKeys[lo].color, colorKeys[hi].color, f);
        float a = 1;
        if (Around(alphaKeys, static k => k.time, time, out lo, out hi, out f))
            a = Mathf.Lerp(alphaKeys[lo].alpha, alphaKeys[hi].alpha, f);
        return new Color(c.r, c.g, c.b, a);
    }

    /// <summary>The keys nearest below and above <paramref name="time"/> (in any key order) and the blend between them.</summary>
    static bool Around<T>(T[] keys, Func<T, float> timeOf, float time, out int lo, out int hi, out float blend)
    {
        lo = hi = -1;
        blend = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            float t = timeOf(keys[i]);
            if (t <= time && (lo < 0 || t >= timeOf(keys[lo]))) lo = i;
            if (t >= time && (hi < 0 || t < timeOf(keys[hi]))) hi = i;
        }
        if (lo < 0 && hi < 0) return false;
        if (lo < 0) lo = hi;
        else if (hi < 0) hi = lo;
        float t0 = timeOf(keys[lo]), t1 = timeOf(keys[hi]);
        if (t1 > t0) blend = (time - t0) / (t1 - t0);
        return true;
    }
}
