namespace Lumaro.Dirichlet;

/// <summary>The label and hint that configuration tools show for a field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ConfigLabelAttribute(string text, string? guidance = null) : Attribute
{
    public string Text { get; } = text;
    public string? Guidance { get; } = guidance;
}
