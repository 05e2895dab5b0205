using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// A rectangle with a border of its own mesh: per-side widths (<see cref="borderWidth"/> × the side's multiplier,
/// left, top, right, bottom), mitred corners, or a 45° cut at each corner whose bevel is on, and an optional fill in
/// the graphic's colour.
/// </summary>
public sealed class UIBorderRect : Graphic
{
    [SerializeField] Color m_BorderColor = Color.white;
    [SerializeField] float m_BorderWidth = 10;
    [SerializeField] Vector4 m_BorderWidthMultipliers = Vector4.one;
    [SerializeField] bool m_BevelTL, m_BevelTR, m_BevelBR, m_BevelBL;
    [SerializeField] bool m_FillCenter = true;

    public Color borderColor { get => m_BorderColor; set { if (UIGraphicValues.Set(ref m_BorderColor, value)) SetVerticesDirty(); } }
    public float borderWidth { get => m_BorderWidth; set { if (UIGraphicValues.Set(ref m_BorderWidth, value)) SetVerticesDirty(); } }

    /// <summary>Multipliers of <see cref="borderWidth"/> for the left, top, right and bottom sides.</summary>
    public Vector4 borderWidthMultipliers
    {
        get => m_BorderWidthMultipliers;
        set { if (UIGraphicValues.Set(ref m_BorderWidthMultipliers, value)) SetVerticesDirty(); }
    }

    public bool bevelTL { get => m_BevelTL; set { if (UIGraphicValues.Set(ref m_BevelTL, value)) SetVerticesDirty(); } }
    public bool bevelTR { get => m_BevelTR; set { if (UIGraphicValues.Set(ref m_BevelTR, value)) SetVerticesDirty(); } }
    public bool bevelBR { get => m_BevelBR; set { if (UIGraphicValues.Set(ref m_BevelBR, value)) SetVerticesDirty(); } }
    public bool bevelBL { get => m_BevelBL; set { if (UIGraphicValues.Set(ref m_BevelBL, value)) SetVerticesDirty(); } }

    /// <summary>Whether the inside is filled with the graphic's colour (templates set it here).</summary>
    public bool fillCenter { get => m_FillCenter; set { if (UIGraphicValues.Set(ref m_FillCenter, value)) SetVerticesDirty(); } }

    /// <summary>Sets the four bevels at once, with one rebuild.</summary>
    public void SetBevels(bool tl, bool tr, bool br, bool bl)
    {
        bool changed = UIGraphicValues.Set(ref m_BevelTL, tl) | UIGraphicValues.Set(ref m_BevelTR, tr)
                       | UIGraphicValues.Set(ref m_BevelBR, br) | UIGraphicValues.Set(ref m_BevelBL, bl);
        if (changed) SetVerticesDirty();
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var r = GetPixelAdjustedRect();
        float a = r.x, b = r.y, d = a + r.width, g = b + r.height;
        var k = m_BorderWidthMultipliers;
        float L = MathF.Max(0, m_BorderWidth * k.x), T = MathF.Max(0, m_BorderWidth * k.y);
        float R = MathF.Max(0, m_BorderWidth * k.z), B = MathF.Max(0, m_BorderWidth * k.w);

        // inner edges; sides wider than the rect meet in the middle
        float f = a + L, e = d - R;
        if (f > e) f = e = (f + e) / 2;
        float l = b + B, h = g - T;
        if (l > h) l = h = (l + h) / 2;

        if (m_FillCenter && color.a > 0.001f)
            Quad(mesh, UIGraphicValues.ToColor32(color), (f, l), (f, h), (e, h), (e, l));
        if (m_BorderColor.a <= 0.001f) return;

        var c = UIGraphicValues.ToColor32(m_BorderColor);
        // a mitred corner is shared along its diagonal; a bevelled one stops each side at the other's inner line
        if (L > 0) Quad(mesh, c, (f, l), (f, h), (a, m_BevelTL ? h : g), (a, m_BevelBL ? l : b));
        if (T > 0) Quad(mesh, c, (f, h), (m_BevelTL ? f : a, g), (m_BevelTR ? e : d, g), (e, h));
        if (R > 0) Quad(mesh, c, (e, h), (d, m_BevelTR ? h : g), (d, m_BevelBR ? l : b), (e, l));
        if (B > 0) Quad(mesh, c, (e, l), (m_BevelBR ? e : d, b), (m_BevelBL ? f : a, b), (f, l));

        // the inner half of each bevelled corner; the outer half stays empty: the cut
        if (m_BevelTL && L > 0 && T > 0) Triangle(mesh, c, (f, h), (f, g), (a, h));
        if (m_BevelTR && T > 0 && R > 0) Triangle(mesh, c, (e, h), (d, h), (e, g));
        if (m_BevelBR && R > 0 && B > 0) Triangle(mesh, c, (e, l), (e, b), (d, l));
        if (m_BevelBL && B > 0 && L > 0) Triangle(mesh, c, (f, l), (a, l), (f, b));
    }

    static UIVertex V((float X, float Y) p, Color c) => new(new Vector2(p.X, p.Y), Vector2.zero, c);

    static void Quad(MeshBuilder mesh, Color c, (float, float) p0, (float, float) p1, (float, float) p2, (float, float) p3) =>
        mesh.AddQuad(V(p0, c), V(p1, c), V(p2, c), V(p3, c));

    static void Triangle(MeshBuilder mesh, Color c, (float, float) p0, (float, float) p1, (float, float) p2)
    {
        int i = mesh.AddVertex(V(p0, c));
        mesh.AddVertex(V(p1, c));
        mesh.AddVertex(V(p2, c));
        mesh.AddTriangle(i, i + 1, i + 2);
    }
}
