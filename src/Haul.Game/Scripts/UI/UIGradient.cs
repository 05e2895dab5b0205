using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// Colours a graphic's mesh with a gradient along one axis, after the graphic built it: triangles are split where the
/// gradient has keys, then every vertex takes the gradient's colour at its place (time 0 at the bottom or left edge).
/// </summary>
public sealed class UIGradient : Behaviour, IMeshModifier
{
    public enum Direction { Vertical, Horizontal }

    public Direction direction = Direction.Vertical;

    public Gradient gradient = DefaultGradient();

    readonly List<UIVertex> _stream = new(), _split = new();
    readonly List<float> _times = new();

    /// <summary>The graphic on the same object, whose mesh this rewrites.</summary>
    public Graphic? graphic => GetComponent<Graphic>();

    /// <summary>White at time 0 to grey at time 1, opaque.</summary>
    static Gradient DefaultGradient()
    {
        var g = new Gradient();
        g.SetKeys([new GradientColorKey(Color.white, 0), new GradientColorKey(new Color(0.5f, 0.5f, 0.5f), 1)], g.alphaKeys);
        return g;
    }

    protected override void OnEnable() => graphic?.SetVerticesDirty();

    protected override void OnDisable() => graphic?.SetVerticesDirty();

    public void ModifyMesh(MeshBuilder mesh)
    {
        if (!isActiveAndEnabled || mesh.VertexCount == 0) return;
        mesh.GetTriangleStream(_stream);
        bool vertical = direction == Direction.Vertical;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in _stream)
        {
            float c = Axis(v, vertical);
            min = MathF.Min(min, c);
            max = MathF.Max(max, c);
        }
        if (!(max > min)) return;

        _times.Clear();
        foreach (var k in gradient.colorKeys) AddTime(k.time);
        foreach (var k in gradient.alphaKeys) AddTime(k.time);
        _times.Sort();
        foreach (float t in _times)
        {
            if (t <= 0 || t >= 1) continue;
            Split(min + (max - min) * t, vertical);
        }

        for (int i = 0; i < _stream.Count; i++)
        {
            var v = _stream[i];
            v.color = UIGraphicValues.ToColor32(gradient.Evaluate(Mathf.Clamp01((Axis(v, vertical) - min) / (max - min))));
            _stream[i] = v;
        }
        mesh.SetTriangleStream(_stream);
    }

    void AddTime(float t)
    {
        if (!_times.Contains(t)) _times.Add(t);
    }

    static float Axis(in UIVertex v, bool vertical) => vertical ? v.position.y : v.position.x;

    /// <summary>Splits every triangle that the line at <paramref name="s"/> crosses into three, keeping their winding.</summary>
    void Split(float s, bool vertical)
    {
        _split.Clear();
        for (int i = 0; i + 2 < _stream.Count; i += 3)
        {
            UIVertex v0 = _stream[i], v1 = _stream[i + 1], v2 = _stream[i + 2];
            bool b0 = Axis(v0, vertical) <= s, b1 = Axis(v1, vertical) <= s, b2 = Axis(v2, vertical) <= s;
            if (b0 == b1 && b1 == b2)
            {
                _split.Add(v0);
                _split.Add(v1);
                _split.Add(v2);
                continue;
            }
            // the vertex alone on its side first: (P, Q, R) keeps the triangle's cyclic order
            var (p, q, r) = b1 != b0 && b1 != b2 ? (v1, v2, v0) : b2 != b0 && b2 != b1 ? (v2, v0, v1) : (v0, v1, v2);
            float cp = Axis(p, vertical);
            var x = Lerp(p, q, Mathf.Clamp01((s - cp) / (Axis(q, vertical) - cp)));
            var y = Lerp(p, r, Mathf.Clamp01((s - cp) / (Axis(r, vertical) - cp)));
            _split.Add(p); _split.Add(x); _split.Add(y);
            _split.Add(x); _split.Add(q); _split.Add(r);
            _split.Add(r); _split.Add(y); _split.Add(x);
        }
        _stream.Clear();
        _stream.AddRange(_split);
    }

    /// <summary>Every attribute interpolated; the vertex colour in 8-bit channels, truncated.</summary>
    static UIVertex Lerp(in UIVertex a, in UIVertex b, float t) => new(
        Vector2.LerpUnclamped(a.position, b.position, t), Vector2.LerpUnclamped(a.uv, b.uv, t), Lerp32(a.color, b.color, t))
    {
        uv1 = Vector2.LerpUnclamped(a.uv1, b.uv1, t),
        uv2 = Vector2.LerpUnclamped(a.uv2, b.uv2, t),
        color1 = new Color(Mathf.LerpUnclamped(a.color1.r, b.color1.r, t), Mathf.LerpUnclamped(a.color1.g, b.color1.g, t),
            Mathf.LerpUnclamped(a.color1.b, b.color1.b, t), Mathf.LerpUnclamped(a.color1.a, b.color1.a, t)),
    };

    static Color Lerp32(Color a, Color b, float t)
    {
        static float Channel(float x, float y, float t)
        {
            int bx = UIGraphicValues.Byte(x), by = UIGraphicValues.Byte(y);
            return (int)(bx + (by - bx) * t) / 255f;
        }
        return new Color(Channel(a.r, b.r, t), Channel(a.g, b.g, t), Channel(a.b, b.b, t), Channel(a.a, b.a, t));
    }
}
