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
    [SerializeField] LabelOverflow _overflow = LabelOverflow.Overflow;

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
            Changed(parse: true);
        }
    }

    public float fontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; Changed(parse: true); } } }
    public bool bold { get => _bold; set { if (_bold != value) { _bold = value; Changed(parse: true); } } }
    public TextAlign align { get => _align; set { if (_align != value) { _align = value; Changed(parse: false); } } }
    public bool wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; Changed(parse: false); } } }
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; Changed(parse: false); } } }

    /// <summary>Interpret tags; turn off for text from outside (names), which then shows tags literally.</summary>
    public bool richText { get => _richText; set { if (_richText != value) { _richText = value; Changed(parse: true); } } }

    /// <summary>The font; the package's default font when null.</summary>
    public Font? font { get => _font; set { if (_font != value) { _font = value; Changed(parse: false); } } }

    /// <summary>What happens to text that leaves the rect: drawn anyway, or clipped to it.</summary>
    public LabelOverflow overflow
    {
        get => _overflow;
        set
        {
            if (_overflow == value) return;
            _overflow = value;
            MarkChanged();
        }
    }

    /// <summary>Text or style changed: lay the text out again before the next draw, and let the layout pass know.</summary>
    void Changed(bool parse)
    {
        if (parse) _parseDirty = true;
        _layoutDirty = true;
        MarkChanged();
        SetLayoutDirty();
    }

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
            UIStats.meshBuilds++;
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
        renderer.PushState();
        if (_overflow == LabelOverflow.Clip)
        {
            var bounds = UIUtility.ScreenBounds(rectTransform);
            renderer.Scissor = renderer.Scissor is { } o ? UIUtility.Intersection(o, bounds) : bounds;
        }
        var t = tint;
        t.a *= alpha;
        renderer.Transform = UIUtility.WorldMatrix(transform);
        renderer.DrawText(layout, new Vector2(rect.xMin, rect.yMax), t);
        renderer.PopState();
    }
}
