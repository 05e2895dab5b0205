using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// Grid lines drawn by the "Hidden/UI/UIGridRect" routine: lines every <see cref="spacing"/> units measured from the
/// rect's centre, <see cref="lineWidth"/> wide, in <see cref="lineColor"/>; an axis whose <see cref="shift"/> is set moves
/// its lines by half a spacing (grids with an odd number of cells on that axis), so they land on the cell edges.
/// </summary>
public sealed class UIGridRect : ShaderRect
{
    const float MinSpacing = 0.1f;
    const float ShiftThreshold = 0.01f;

    [SerializeField] float m_Spacing = 50;
    [SerializeField] float m_LineWidth = 2;
    [SerializeField] Color m_LineColor = new(0.5f, 0.5f, 0.5f, 1);
    [SerializeField] Vector2 m_Shift = Vector2.zero;

    static Material? s_DefaultMaterial;

    public float spacing { get => m_Spacing; set { if (UIGraphicValues.Set(ref m_Spacing, value)) SetVerticesDirty(); } }

    /// <summary>Line width; values below 0 are stored as 0.</summary>
    public float lineWidth { get => m_LineWidth; set { if (UIGraphicValues.Set(ref m_LineWidth, MathF.Max(0, value))) SetVerticesDirty(); } }

    public Color lineColor { get => m_LineColor; set { if (UIGraphicValues.Set(ref m_LineColor, value)) SetVerticesDirty(); } }

    /// <summary>Per axis, above 0.01 moves the lines by half a spacing (only whether it exceeds 0.01 counts).</summary>
    public Vector2 shift { get => m_Shift; set { if (UIGraphicValues.Set(ref m_Shift, value)) SetVerticesDirty(); } }

    public override Material defaultMaterial => DefaultMaterial(ref s_DefaultMaterial, UIShaders.GridRect, "Default UIGridRect Material");

    /// <summary>Spacing (at least 0.1) and line width, each negated when its axis is shifted.</summary>
    protected override Vector2 Parameters
    {
        get
        {
            float s = MathF.Max(MinSpacing, m_Spacing);
            return new Vector2(m_Shift.x > ShiftThreshold ? -s : s, m_Shift.y > ShiftThreshold ? -m_LineWidth : m_LineWidth);
        }
    }

    protected override Color ParameterColor => m_LineColor;
}
