using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// A rounded rectangle drawn by the "Hidden/UI/UIRoundedRect" routine: corners of <see cref="radius"/>, filled with the
/// graphic's colour, and a border <see cref="borderWidth"/> wide inside the edge in <see cref="borderColor"/>.
/// </summary>
public sealed class UIRoundedRect : ShaderRect
{
    [SerializeField] float m_Radius = 10;
    [SerializeField] float m_BorderWidth;
    [SerializeField] Color m_BorderColor = Color.black;

    static Material? s_DefaultMaterial;

    public float radius { get => m_Radius; set { if (UIGraphicValues.Set(ref m_Radius, value)) SetVerticesDirty(); } }
    public float borderWidth { get => m_BorderWidth; set { if (UIGraphicValues.Set(ref m_BorderWidth, value)) SetVerticesDirty(); } }
    public Color borderColor { get => m_BorderColor; set { if (UIGraphicValues.Set(ref m_BorderColor, value)) SetVerticesDirty(); } }

    public override Material defaultMaterial => DefaultMaterial(ref s_DefaultMaterial, UIShaders.RoundedRect, "Default UIRoundedRect Material");

    protected override Vector2 Parameters => new(m_Radius, m_BorderWidth);
    protected override Color ParameterColor => m_BorderColor;
}
