namespace Haul.Engine.Assets;

/// <summary>A text file of the package as an asset, so a template can name it by address (configuration lists and the like).</summary>
public sealed class TextAsset(string name, string text)
{
    /// <summary>The file's address in the package.</summary>
    public string name { get; } = name;

    /// <summary>The whole file as UTF-8 text (a byte-order mark dropped).</summary>
    public string text { get; } = text;

    public override string ToString() => name;
}
