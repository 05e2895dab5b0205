namespace Haul.Engine.Templates;

/// <summary>A problem found while reading or instantiating a template, located in its file.</summary>
public readonly record struct TemplateError(string File, int Line, string? Attribute, string Message)
{
    public override string ToString() =>
        Attribute == null ? $"{File}:{Line}: {Message}" : $"{File}:{Line}: {Attribute}: {Message}";
}

/// <summary>Rect values given on a node; unset values keep the transform's defaults.</summary>
public sealed class RectValues
{
    public Vector2? AnchorMin, AnchorMax, Pivot, Pos, Size, OffsetMin, OffsetMax;
    public Vector3? Scale;
    public float? Rot;

    public bool IsEmpty => AnchorMin == null && AnchorMax == null && Pivot == null && Pos == null && Size == null
                           && OffsetMin == null && OffsetMax == null && Scale == null && Rot == null;

    /// <summary>Overlays the values set on <paramref name="over"/> onto these.</summary>
    public void Overlay(RectValues over)
    {
        AnchorMin = over.AnchorMin ?? AnchorMin;
        AnchorMax = over.AnchorMax ?? AnchorMax;
        Pivot = over.Pivot ?? Pivot;
        Pos = over.Pos ?? Pos;
        Size = over.Size ?? Size;
        OffsetMin = over.OffsetMin ?? OffsetMin;
        OffsetMax = over.OffsetMax ?? OffsetMax;
        Scale = over.Scale ?? Scale;
        Rot = over.Rot ?? Rot;
    }
}

/// <summary>One attribute (or nested element) of a component element: member name and raw text.</summary>
public sealed class MemberNode(string name, string? value, int line)
{
    public string Name { get; } = name;
    /// <summary>Raw attribute text; null when the property is given as child elements.</summary>
    public string? Value { get; } = value;
    public int Line { get; } = line;
    /// <summary>Object elements of a property element (list items or one object).</summary>
    public List<ComponentNode> Items { get; } = new();

    internal MemberNode Copy()
    {
        var copy = new MemberNode(Name, Value, Line);
        foreach (var item in Items) copy.Items.Add(item.Copy());
        return copy;
    }
}

/// <summary>A component element: the class name and the members it sets.</summary>
public sealed class ComponentNode(string typeName, int line)
{
    public string TypeName { get; } = typeName;
    public int Line { get; } = line;
    /// <summary>Inside a <c>Use</c>: path of the used template's node whose component this overrides ("" for its root).</summary>
    public string? Path { get; set; }
    public List<MemberNode> Properties { get; } = new();

    internal ComponentNode Copy()
    {
        var copy = new ComponentNode(TypeName, Line) { Path = Path };
        foreach (var p in Properties) copy.Properties.Add(p.Copy());
        return copy;
    }
}

/// <summary>A node element, or a <c>Use</c> of another template with its overrides.</summary>
public sealed class TemplateNode(string name, int line)
{
    public string Name { get; set; } = name;
    public int Line { get; } = line;
    public RectValues Rect { get; } = new();
    public bool? Active { get; set; }
    /// <summary>Name of the template this node instantiates (<c>&lt;Use template="…"/&gt;</c>); null for a plain node.</summary>
    public string? Use { get; set; }
    /// <summary>A node added inside a <c>Use</c>: path of the used template's node it goes under ("" for its root).</summary>
    public string? Path { get; set; }
    public List<ComponentNode> Components { get; } = new();
    public List<TemplateNode> Children { get; } = new();

    internal TemplateNode Copy()
    {
        var copy = new TemplateNode(Name, Line) { Active = Active, Use = Use, Path = Path };
        copy.Rect.Overlay(Rect);
        foreach (var c in Components) copy.Components.Add(c.Copy());
        foreach (var c in Children) copy.Children.Add(c.Copy());
        return copy;
    }
}

/// <summary>A template as read from its file: the root node and what was wrong with the file.</summary>
public sealed class Template(string name, string file, TemplateNode? root, List<TemplateError> errors)
{
    public string Name { get; } = name;
    public string File { get; } = file;
    /// <summary>Null when the file could not be read at all.</summary>
    public TemplateNode? Root { get; } = root;
    public IReadOnlyList<TemplateError> Errors { get; } = errors;

    /// <summary>A deep copy: changing it leaves this template as it is.</summary>
    internal Template Copy() => new(Name, File, Root?.Copy(), [.. Errors]);
}
