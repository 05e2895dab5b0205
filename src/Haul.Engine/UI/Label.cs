using Haul.Engine.Rendering;
using Haul.Engine.Rendering.Text;

namespace Haul.Engine.UI;

/// <summary>What a label does with text that leaves its rect.</summary>
public enum LabelOverflow { Overflow, Clip }

/// <summary>
/// A text graphic: size, colour, weight, alignment, wrapping, line spacing and the rich-text tags
/// of <see cref="RichText"/>. With <see cref="richText"/> off (untrusted text such as player names)
/// tags are shown as typed. Layout is redone only when text, style or rect size change.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    // untagged runs carry this colour until drawn, so a colour change needs no re-parse
    static readonly Color BaseColor = new(-1, -1, -1, -1);

    [SerializeField] string _text = "";
    [SerializeField] float _fontSize = 32;
    [SerializeField] bool _bold;
    [SerializeField] TextAlign _align = TextAlign.UpperLeft;
    [SerializeField] bool _wrap;
    [SerializeField] float _lineSpacing = 1;
    [SerializeField] bool _richText = true;
    [SerializeField] Font? _font;
    public LabelOverflow overflow = LabelOverflow.Overflow;

    readonly List<TextRun> _parsed = new();
    readonly TextLayout _layout = new();
    readonly TextLayout _measure = new();
    TextRun[] _runs = Array.Empty<TextRun>();
    bool _parseDirty = true, _layoutDirty = true;
    Vector2 _layoutSize;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            _parseDirty = true;
        }
    }

    public float fontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; _parseDirty = true; } } }
    public bool bold { get => _bold; set { if (_bold != value) { _bold = value; _parseDirty = true; } } }
    public TextAlign align { get => _align; set { _align = value; _layoutDirty = true; } }
    public bool wrap { get => _wrap; set { _wrap = value; _layoutDirty = true; } }
    public float lineSpacing { get => _lineSpacing; set { _lineSpacing = value; _layoutDirty = true; } }

    /// <summary>Interpret tags; turn off for text from outside (names), which then shows tags literally.</summary>
    public bool richText { get => _richText; set { if (_richText != value) { _richText = value; _parseDirty = true; } } }

    /// <summary>The font; the package's default font when null.</summary>
    public Font? font { get => _font; set { _font = value; _layoutDirty = true; } }

    Font Face => _font ?? Fonts.Default;

    protected override void OnVerticesDirty() => _layoutDirty = true;

    /// <summary>Width of the text on one line (longest line).</summary>
    public float preferredWidth
    {
        get
        {
            Prepare();
            return _measure.Build(_runs, Face, float.PositiveInfinity, 0, TextAlign.UpperLeft, false, _lineSpacing).Size.x;
        }
    }

    /// <summary>Height of the text laid out in the current width.</summary>
    public float preferredHeight => Layout().Size.y;

    /// <summary>The text as laid out in the current rect.</summary>
    public TextLayout Layout()
    {
        Prepare();
        var size = rectTransform.rect.size;
        if (_layoutDirty || size != _layoutSize)
        {
            _layoutDirty = false;
            _layoutSize = size;
            _layout.Build(_runs, Face, size.x, size.y, _align, _wrap, _lineSpacing);
        }
        return _layout;
    }

    void Prepare()
    {
        if (_parseDirty)
        {
            _parseDirty = false;
            _layoutDirty = true;
            _parsed.Clear();
            RichText.Parse(_text, _richText, BaseColor, _fontSize, _bold, _parsed);
            if (_runs.Length != _parsed.Count) _runs = new TextRun[_parsed.Count];
            _colorOfRuns = null;
        }
        if (_colorOfRuns != color)
        {
            _colorOfRuns = color;
            _layoutDirty = true;
            for (int i = 0; i < _parsed.Count; i++)
            {
                var r = _parsed[i];
                _runs[i] = new TextRun(r.Text, r.Color == BaseColor ? color : r.Color, r.Size, r.Bold);
            }
        }
    }

    Color? _colorOfRuns;

    protected override void OnPopulateMesh(MeshBuilder mesh) { }

    public override void Draw(Renderer renderer, float alpha)
    {
        var layout = Layout();
        if (layout.Glyphs.Length == 0) return;
        var rect = rectTransform.rect;
        var outer = renderer.Scissor;
        if (overflow == LabelOverflow.Clip)
        {
            var bounds = UIUtility.ScreenBounds(rectTransform);
            renderer.Scissor = outer is { } o ? UIUtility.Intersection(o, bounds) : bounds;
        }
        var t = tint;
        t.a *= alpha;
        renderer.Transform = UIUtility.WorldMatrix(transform);
        renderer.DrawText(layout, new Vector2(rect.xMin, rect.yMax), t);
        if (overflow == LabelOverflow.Clip) renderer.Scissor = outer;
    }
}
