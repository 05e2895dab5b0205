namespace Haul.Engine.Rendering.Text;

/// <summary>Where text sits in its box, like a nine-point anchor.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A stretch of text with one colour, size (units per em) and weight.</summary>
public readonly record struct TextRun(string Text, Color Color, float Size, bool Bold = false);

/// <summary>One glyph of a layout: pen position on its baseline, relative to the box's top-left, y down.</summary>
public readonly record struct PlacedGlyph(Font Font, int Glyph, float X, float Baseline, float Size, Color Color, int RunIndex, int CharIndex);

/// <summary>
/// Lays runs of text out in a box: line breaks at '\n', word wrap (between CJK characters, at spaces,
/// inside over-long words), alignment and line spacing. Reusable: <see cref="Build"/> keeps its buffers,
/// so re-laying out allocates nothing once warm. Works without a GPU.
/// </summary>
public sealed class TextLayout
{
    readonly List<Item> _items = new();
    readonly List<Line> _lines = new();
    PlacedGlyph[] _glyphs = new PlacedGlyph[16];
    int _glyphCount;
    readonly TextRun[] _one = new TextRun[1];

    /// <summary>The glyphs with ink, in text order.</summary>
    public ReadOnlySpan<PlacedGlyph> Glyphs => _glyphs.AsSpan(0, _glyphCount);

    public int LineCount => _lines.Count;

    /// <summary>Width of the widest line and height of all lines: the size the text wants.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Width of each line (trailing spaces excluded).</summary>
    public float LineWidth(int line) => _lines[line].Width;

    /// <summary>Lays out one run of text.</summary>
    public TextLayout Build(string text, Font font, float size, Color color, float width = float.PositiveInfinity,
        float height = 0, TextAlign align = TextAlign.UpperLeft, bool wrap = false, bool bold = false, float lineSpacing = 1f)
    {
        _one[0] = new TextRun(text, color, size, bold);
        return Build(_one, font, width, height, align, wrap, lineSpacing);
    }

    /// <summary>
    /// Lays out <paramref name="runs"/> in a box of <paramref name="width"/> × <paramref name="height"/> units.
    /// Wrapping needs a finite width; text taller or wider than the box overflows it.
    /// </summary>
    public TextLayout Build(ReadOnlySpan<TextRun> runs, Font font, float width, float height = 0, TextAlign align = TextAlign.UpperLeft,
        bool wrap = false, float lineSpacing = 1f)
    {
        Collect(runs, font);
        BreakLines(wrap && float.IsFinite(width) && width > 0 ? width : float.PositiveInfinity, runs, font);
        Place(runs, width, height, align, lineSpacing);
        return this;
    }

    /// <summary>Size of text laid out without a box (wrapped at <paramref name="maxWidth"/> if finite).</summary>
    public static Vector2 Measure(string text, Font font, float size, bool bold = false, float maxWidth = float.PositiveInfinity) =>
        new TextLayout().Build(text, font, size, Color.white, maxWidth, 0, TextAlign.UpperLeft, float.IsFinite(maxWidth), bold).Size;

    void Collect(ReadOnlySpan<TextRun> runs, Font font)
    {
        _items.Clear();
        Font? prevFace = null;
        int prevGlyph = 0;
        float prevSize = 0;
        for (int r = 0; r < runs.Length; r++)
        {
            var run = runs[r];
            var face = run.Bold ? font.Bold ?? font : font;
            string s = run.Text ?? "";
            for (int i = 0; i < s.Length; i++)
            {
                int cp = s[i];
                int charIndex = i;
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) cp = char.ConvertToUtf32(s[i], s[++i]);
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    _items.Add(new Item(cp, r, charIndex, face, 0, run.Size, 0, 0));
                    prevFace = null;
                    continue;
                }
                if (cp == '\t') cp = ' ';
                int glyph = face.GlyphIndex(cp);
                float kern = ReferenceEquals(prevFace, face) && prevSize == run.Size ? face.Kerning(prevGlyph, glyph, run.Size) : 0;
                _items.Add(new Item(cp, r, charIndex, face, glyph, run.Size, face.Advance(glyph, run.Size), kern));
                prevFace = face; prevGlyph = glyph; prevSize = run.Size;
            }
        }
    }

    void BreakLines(float maxWidth, ReadOnlySpan<TextRun> runs, Font font)
    {
        _lines.Clear();
        float lastSize = runs.Length > 0 ? runs[^1].Size : 0;
        int start = 0;
        float x = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.Codepoint == '\n')
            {
                EndLine(start, i, i + 1);
                start = i + 1;
                x = 0;
                continue;
            }
            float step = (i > start ? it.Kern : 0) + it.Advance;
            if (x + step > maxWidth && !IsSpace(it.Codepoint) && HasInk(start, i))
            {
                int at = BreakBefore(start, i);
                EndLine(start, at, at);
                start = at;
                while (start < _items.Count && IsSpace(_items[start].Codepoint) && start < i) start++;
                x = 0;
                for (int j = start; j < i; j++) x += (j > start ? _items[j].Kern : 0) + _items[j].Advance;
                step = (i > start ? it.Kern : 0) + it.Advance;
            }
            x += step;
        }
        EndLine(start, _items.Count, _items.Count);

        void EndLine(int from, int to, int next)
        {
            int end = to;
            while (end > from && IsSpace(_items[end - 1].Codepoint)) end--;
            float w = 0, ascent = 0, height = 0;
            for (int j = from; j < to; j++)
            {
                var t = _items[j];
                if (j < end) w += (j > from ? t.Kern : 0) + t.Advance;
                ascent = MathF.Max(ascent, t.Face.Ascent(t.Size));
                height = MathF.Max(height, t.Face.LineHeight(t.Size));
            }
            if (height == 0)
            {
                // Empty line: size of the text around it.
                float size = from < _items.Count ? _items[from].Size : lastSize;
                var face = from < _items.Count ? _items[from].Face : font;
                ascent = face.Ascent(size);
                height = face.LineHeight(size);
            }
            _lines.Add(new Line(from, to, end, w, ascent, height));
        }
    }

    /// <summary>Best index in (start, i] to start the next line at.</summary>
    int BreakBefore(int start, int i)
    {
        for (int j = i; j > start; j--)
            if (CanBreakBetween(_items[j - 1].Codepoint, _items[j].Codepoint)) return j;
        return i;
    }

    static bool CanBreakBetween(int before, int after)
    {
        if (IsSpace(before)) return true;
        if (IsSpace(after)) return true;
        if (NoLineStart(after) || NoLineEnd(before)) return false;
        return IsCjk(before) || IsCjk(after);
    }

    bool HasInk(int from, int to)
    {
        for (int j = from; j < to; j++) if (!IsSpace(_items[j].Codepoint)) return true;
        return false;
    }

    void Place(ReadOnlySpan<TextRun> runs, float width, float height, TextAlign align, float lineSpacing)
    {
        _glyphCount = 0;
        float total = 0, widest = 0;
        for (int l = 0; l < _lines.Count; l++)
        {
            total += _lines[l].Height * (l < _lines.Count - 1 ? lineSpacing : 1f);
            widest = MathF.Max(widest, _lines[l].Width);
        }
        Size = new Vector2(widest, total);
        int col = (int)align % 3, row = (int)align / 3;
        float boxW = float.IsFinite(width) ? width : widest;
        float y = row == 0 ? 0 : (height - total) * (row == 1 ? 0.5f : 1f);
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float x = (boxW - line.Width) * (col * 0.5f);
            float baseline = y + line.Ascent;
            for (int j = line.From; j < line.End; j++)
            {
                var it = _items[j];
                if (j > line.From) x += it.Kern;
                if (!IsSpace(it.Codepoint))
                {
                    if (_glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
                    _glyphs[_glyphCount++] = new PlacedGlyph(it.Face, it.Glyph, x, baseline, it.Size, runs[it.Run].Color, it.Run, it.CharIndex);
                }
                x += it.Advance;
            }
            y += line.Height * lineSpacing;
        }
    }

    static bool IsSpace(int cp) => cp == ' ' || cp == '\u3000';

    static bool IsCjk(int cp) =>
        cp >= 0x2E80 && cp <= 0x9FFF || cp >= 0xAC00 && cp <= 0xD7AF || cp >= 0xF900 && cp <= 0xFAFF ||
        cp >= 0xFF00 && cp <= 0xFFEF || cp >= 0x20000 && cp <= 0x2FA1F;

    /// <summary>Closing punctuation that must not begin a line.</summary>
    static bool NoLineStart(int cp) => cp <= 0xFFFF && "，。、！？；：）》」』】〉”’…—%,.!?;:)]}".Contains((char)cp);

    /// <summary>Opening punctuation that must not end a line.</summary>
    static bool NoLineEnd(int cp) => cp <= 0xFFFF && "（《「『【〈“‘([{".Contains((char)cp);

    readonly record struct Item(int Codepoint, int Run, int CharIndex, Font Face, int Glyph, float Size, float Advance, float Kern);

    readonly record struct Line(int From, int To, int End, float Width, float Ascent, float Height);
}
