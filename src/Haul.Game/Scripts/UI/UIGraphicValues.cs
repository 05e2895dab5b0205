namespace Haul;

/// <summary>
/// Change tests of the procedural graphics' setters (a value that did not really change marks nothing dirty) and the
/// 8-bit vertex colours they build with.
/// </summary>
internal static class UIGraphicValues
{
    /// <summary>Colours count as unchanged when their squared distance is below 1e-10.</summary>
    public static bool Set(ref Color field, Color value)
    {
        float dr = field.r - value.r, dg = field.g - value.g, db = field.b - value.b, da = field.a - value.a;
        if (dr * dr + dg * dg + db * db + da * da < 1e-10f) return false;
        field = value;
        return true;
    }

    /// <summary>Floats count as unchanged when they are approximately equal (a relative 1e-6, at least 8 × the smallest float).</summary>
    public static bool Set(ref float field, float value)
    {
        if (Mathf.Approximately(field, value)) return false;
        field = value;
        return true;
    }

    public static bool Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return false; // squared distance below 1e-10
        field = value;
        return true;
    }

    public static bool Set(ref Vector4 field, Vector4 value)
    {
        if (field == value) return false; // squared distance below 1e-10
        field = value;
        return true;
    }

    public static bool Set(ref bool field, bool value)
    {
        if (field == value) return false;
        field = value;
        return true;
    }

    /// <summary>The colour as 8-bit channels (each rounded to the nearest of 256 steps).</summary>
    public static Color ToColor32(Color c) => new(Byte(c.r) / 255f, Byte(c.g) / 255f, Byte(c.b) / 255f, Byte(c.a) / 255f);

    public static int Byte(float channel) => (int)MathF.Round(Mathf.Clamp01(channel) * 255f);
}
