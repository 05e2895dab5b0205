/*
 * Parses template XML into a TemplateNode tree without resolving the types, assets or templates it
 * names. Read loads the document with line information, checks the root element and hands it to
 * ReadNode, which recurses through node elements and passes other elements to ReadComponent. The
 * file name and error list travel down as arguments, so a bad attribute is recorded while the tree
 * keeps growing. Rect values are parsed here, but member text stays raw for TemplateValues to
 * convert.
 */
using System.Xml;
using System.Xml.Linq;

namespace Haul.Engine.Templates;

/// <summary>
/// Reads a template file into nodes and component declarations. Bad rect values and unknown node
/// attributes are reported with file and line and skipped; the rest of the file still loads.
/// </summary>
public static class TemplateReader
{
    /// <summary>Element name of a node.</summary>
    public const string NodeElement = "Node";
    /// <summary>Element name of a nested template use.</summary>
    public const string UseElement = "Use";

    /// <summary>
    /// Returns a Template even for malformed XML or a wrong root element, with a null Root and one
    /// error, so callers have to test Root. The file is not opened: its path labels errors and,
    /// when name is null, supplies the name, so "Scenes/Menu.xml" gives "Menu".
    /// </summary>
    public static Template Read(string xml, string file, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(file);
        var errors = new List<TemplateError>();
        XDocument doc;
        try
        {
            // With DTDs prohibited, a DOCTYPE raises XmlException and ends in the catch below like
            // other malformed input.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var sr = new StringReader(xml);
            using var xr = XmlReader.Create(sr, settings);
            // Without SetLineInfo, Line would return 0 and errors could not point at their
            // element.
            doc = XDocument.Load(xr, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            errors.Add(new TemplateError(file, Math.Max(1, e.LineNumber), null, e.Message));
            return new Template(name, file, null, errors);
        }

        var rootEl = doc.Root!;
        if (rootEl.Name.LocalName != NodeElement)
        {
            errors.Add(new TemplateError(file, Line(rootEl), null, $"root element must be <{NodeElement}>"));
            return new Template(name, file, null, errors);
        }
        var root = ReadNode(rootEl, file, errors);
        return new Template(name, file, root, errors);
    }

    static int Line(XObject o) => o is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;

    /// <summary>Attribute of the elements inside a <c>Use</c> naming the node of the used template they apply to.</summary>
    public const string PathAttribute = "path";

    /// <summary>
    /// inUse means the direct parent is a Use, not that one lies further up, because the recursion
    /// passes isUse. So path is read on a Node placed directly in a Use, but on a Node inside that
    /// Node it is reported as an unknown attribute.
    /// </summary>
    static TemplateNode ReadNode(XElement el, string file, List<TemplateError> errors, bool inUse = false)
    {
        bool isUse = el.Name.LocalName == UseElement;
        var node = new TemplateNode((string?)el.Attribute("name") ?? "", Line(el));
        if (isUse)
        {
            node.Use = (string?)el.Attribute("template");
            if (string.IsNullOrEmpty(node.Use))
                errors.Add(new TemplateError(file, node.Line, "template", "missing template name"));
        }
        else if (node.Name.Length == 0)
            errors.Add(new TemplateError(file, node.Line, "name", "node without a name"));

        foreach (var a in el.Attributes())
        {
            string an = a.Name.LocalName;
            // Without this skip, the names read above and namespace declarations would be reported
            // as unknown attributes.
            if (an == "name" || (isUse && an == "template") || a.IsNamespaceDeclaration) continue;
            if (inUse && an == PathAttribute)
            {
                node.Path = a.Value;
                continue;
            }
            var err = ApplyNodeAttribute(node, an, a.Value);
            if (err != null) errors.Add(new TemplateError(file, Line(a), an, err));
        }
        // A missing path becomes the root's path, so Path stays null only on nodes whose parent is
        // not a Use.
        if (inUse) node.Path ??= "";

        foreach (var child in el.Elements())
        {
            string cn = child.Name.LocalName;
            if (cn == NodeElement || cn == UseElement)
            {
                var c = ReadNode(child, file, errors, isUse);
                // A nameless Node is dropped with its subtree, its error already recorded by the
                // recursive call; a nameless Use stays if it has a template attribute.
                if (c.Name.Length > 0 || c.Use != null) node.Children.Add(c);
            }
            else node.Components.Add(ReadComponent(child, isUse));
        }
        return node;
    }

    /// <summary>
    /// Returns null on success, else the message that ReadNode wraps with file and line. Attributes
    /// apply in document order, so a later one overrides: anchor="top" then anchorMin="0,1" gives
    /// min (0,1) and max (0.5,1).
    /// </summary>
    static string? ApplyNodeAttribute(TemplateNode node, string name, string value)
    {
        var r = node.Rect;
        switch (name)
        {
            case "anchor":
                if (!TryAnchorPreset(value, out var min, out var max)) return $"unknown anchor preset \"{value}\"";
                r.AnchorMin = min;
                r.AnchorMax = max;
                return null;
            case "anchorMin": return Vec2(value, v => r.AnchorMin = v);
            case "anchorMax": return Vec2(value, v => r.AnchorMax = v);
            case "pivot": return Vec2(value, v => r.Pivot = v);
            case "pos": return Vec2(value, v => r.Pos = v);
            case "size": return Vec2(value, v => r.Size = v);
            case "offsetMin": return Vec2(value, v => r.OffsetMin = v);
            case "offsetMax": return Vec2(value, v => r.OffsetMax = v);
            case "scale":
                if (TemplateValues.TryParseFloats(value, out var s) && s.Length is 1 or 2 or 3)
                {
                    // A single factor leaves z alone: "2" becomes (2,2,1), and "2,3" becomes
                    // (2,3,1).
                    r.Scale = s.Length == 1 ? new Vector3(s[0], s[0], 1) : new Vector3(s[0], s[1], s.Length == 3 ? s[2] : 1);
                    return null;
                }
                return $"expected a scale \"s\" or \"x,y\", got \"{value}\"";
            case "rot":
                if (TemplateValues.TryParseFloats(value, out var f) && f.Length == 1) { r.Rot = f[0]; return null; }
                return $"expected an angle in degrees, got \"{value}\"";
            case "active":
                if (bool.TryParse(value, out var b)) { node.Active = b; return null; }
                return $"expected true or false, got \"{value}\"";
            default:
                return "unknown node attribute";
        }
    }

    /// <summary>
    /// The setter runs only after both numbers parse, so bad text leaves the rect value as it was.
    /// </summary>
    static string? Vec2(string text, Action<Vector2> set)
    {
        if (TemplateValues.TryParseFloats(text, out var f) && f.Length == 2)
        {
            set(new Vector2(f[0], f[1]));
            return null;
        }
        return $"expected \"x,y\", got \"{text}\"";
    }

    /// <summary>
    /// Attributes enter Properties before child elements, and TemplateValues.Apply keeps that
    /// order, so for a member given both ways an element value that converts wins.
    /// </summary>
    static ComponentNode ReadComponent(XElement el, bool inUse = false)
    {
        var decl = new ComponentNode(el.Name.LocalName, Line(el));
        foreach (var a in el.Attributes())
        {
            if (a.IsNamespaceDeclaration) continue;
            if (inUse && a.Name.LocalName == PathAttribute) decl.Path = a.Value;
            else decl.Properties.Add(new MemberNode(a.Name.LocalName, a.Value, Line(a)));
        }
        if (inUse) decl.Path ??= "";
        foreach (var p in el.Elements())
        {
            // <steps><UITweenData .../><UITweenData .../></steps>: a member given as objects
            var prop = new MemberNode(p.Name.LocalName, null, Line(p));
            // Items are read with inUse false, so a path attribute on one is an ordinary member.
            foreach (var item in p.Elements()) prop.Items.Add(ReadComponent(item));
            decl.Properties.Add(prop);
        }
        return decl;
    }

    /// <summary>Anchor presets: the nine points, the stretches along each edge and the full stretch.</summary>
    public static bool TryAnchorPreset(string preset, out Vector2 min, out Vector2 max)
    {
        (float x0, float y0, float x1, float y1) a = preset switch
        {
            "center" => (.5f, .5f, .5f, .5f),
            "top" => (.5f, 1, .5f, 1),
            "bottom" => (.5f, 0, .5f, 0),
            "left" => (0, .5f, 0, .5f),
            "right" => (1, .5f, 1, .5f),
            "top-left" => (0, 1, 0, 1),
            "top-right" => (1, 1, 1, 1),
            "bottom-left" => (0, 0, 0, 0),
            "bottom-right" => (1, 0, 1, 0),
            "stretch" => (0, 0, 1, 1),
            "top-stretch" => (0, 1, 1, 1),
            "middle-stretch" => (0, .5f, 1, .5f),
            "bottom-stretch" => (0, 0, 1, 0),
            "left-stretch" => (0, 0, 0, 1),
            "center-stretch" => (.5f, 0, .5f, 1),
            "right-stretch" => (1, 0, 1, 1),
            _ => (float.NaN, 0, 0, 0),
        };
        min = new Vector2(a.x0, a.y0);
        max = new Vector2(a.x1, a.y1);
        // NaN in x0 marks an unknown name; min and max then hold no usable anchor, so callers test
        // the result first.
        return !float.IsNaN(a.x0);
    }
}
