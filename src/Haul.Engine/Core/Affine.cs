/*
 * Maps x to a*x + c*y + tx and y to b*x + d*y + ty, while z is only scaled and shifted. FromTrs
 * builds a map from position, rotation and scale, Then chains two with the inner one applied
 * first, and Inverse undoes one. A default value is all zeros and sends every point to the origin,
 * so start from Identity.
 */
namespace Haul.Engine;

/// <summary>A 2D affine map with a separate z scale and offset: how transforms place points.</summary>
internal struct Affine
{
    public float a, b, c, d, tx, ty, sz, tz;

    public static readonly Affine Identity = new() { a = 1, d = 1, sz = 1 };

    /// <summary>
    /// Scales, then rotates, then moves. At 90 degrees with scale (2, 1, 1), a and d are about 0, b
    /// is 2 and c is -1, so (1, 0) lands on (0, 2) before the offset.
    /// </summary>
    public static Affine FromTrs(Vector3 position, float eulerZDegrees, Vector3 scale)
    {
        float rad = eulerZDegrees * Mathf.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        return new Affine
        {
            a = cos * scale.x, b = sin * scale.x,
            c = -sin * scale.y, d = cos * scale.y,
            tx = position.x, ty = position.y,
            sz = scale.z, tz = position.z,
        };
    }

    /// <summary>This map applied after <paramref name="inner"/>.</summary>
    public readonly Affine Then(in Affine inner) => new()
    {
        a = a * inner.a + c * inner.b,
        b = b * inner.a + d * inner.b,
        c = a * inner.c + c * inner.d,
        d = b * inner.c + d * inner.d,
        tx = a * inner.tx + c * inner.ty + tx,
        ty = b * inner.tx + d * inner.ty + ty,
        sz = sz * inner.sz,
        tz = sz * inner.tz + tz,
    };

    public readonly Vector3 MultiplyPoint(Vector3 p) => new(a * p.x + c * p.y + tx, b * p.x + d * p.y + ty, sz * p.z + tz);

    /// <summary>
    /// Ignores the offset, as suits directions and sizes.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(a * v.x + c * v.y, b * v.x + d * v.y, sz * v.z);

    /// <summary>The inverse map; a degenerate map (zero scale) inverts to all zeros.</summary>
    public readonly Affine Inverse()
    {
        float det = a * d - b * c;
        if (det == 0 || sz == 0) return default;
        // With scale 2 and tx 6, ia is 0.5 and the new tx is -3, so 8 maps back to 1.
        float ia = d / det, ib = -b / det, ic = -c / det, id = a / det;
        return new Affine
        {
            a = ia, b = ib, c = ic, d = id,
            tx = -(ia * tx + ic * ty),
            ty = -(ib * tx + id * ty),
            sz = 1 / sz, tz = -tz / sz,
        };
    }
}
