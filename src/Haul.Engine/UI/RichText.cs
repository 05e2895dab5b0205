using System.Globalization;
using Haul.Engine.Rendering.Text;

namespace Haul.Engine.UI;

/// <summary>
/// Parses the label markup: <c>&lt;color=#RRGGBB[AA]&gt;</c>, its short form <c>#RGB</c>, or a colour name, <c>&lt;size=50%&gt;</c> or
/// <c>&lt;size=40&gt;</c>, and <c>&lt;b&gt;</c>, each closed by its end tag and freely nested. A tag without
/// a matching partner, or with a value that does not parse, is shown as written.
/// </summary>
public static class RichText
{
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.red, ["green"] = Color.green,
        ["blue"] = Color.blue, ["yellow"] = new Color(1, 1, 0), ["orange"] = new Color(1, 0.65f, 0),
        ["purple"] = new Color(0.5f, 0, 0.5f), ["grey"] = Color.gray, ["gray"] = Color.gray,
        ["cyan"] = new Color(0, 1, 1), ["magenta"] = new Color(1, 0, 1), ["brown"] = new Color(0.65f, 0.16f, 0.16f),
        ["clear"] = Color.clear,
    };

    enum Kind { Color, Size, Bold }

    struct Tag
    {
        public int Start, End;        // [Start, End) in the source
        public Kind Kind;
        public bool Close;
        public Color Color;
        public float Size;
        public bool SizeIsPercent;
        public int Partner;           // index of the matching tag, -1 when unmatched
    }

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="runs"/>.</summary>
    /// <param name="rich">When false the text is taken literally (untrusted input such as player names).</param>
    public static void Parse(string? text, bool rich, Color color, float size, bool bold, List<TextRun> runs)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (!rich || text.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(text, color, size, bold));
            return;
        }

        var tags = Scan(text);
        Match(tags);

        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int boldDepth = 0;
        Color curColor = color;
        float curSize = size;
        int pos = 0;
        var literal = new System.Text.StringBuilder();

        void Flush()
        {
            if (literal.Length == 0) return;
            runs.Add(new TextRun(literal.ToString(), curColor, curSize, bold || boldDepth > 0));
            literal.Clear();
        }

        foreach (var tag in tags)
        {
            literal.Append(text, pos, tag.Start - pos);
            pos = tag.End;
            if (tag.Partner < 0)
            {
                literal.Append(text, tag.Start, tag.End - tag.Start);
                continue;
            }
            Flush();
            switch (tag.Kind)
            {
                case Kind.Color when !tag.Close: colors.Push(curColor); curColor = tag.Color; break;
                case Kind.Color: curColor = colors.Pop(); break;
                case Kind.Size when !tag.Close:
                    sizes.Push(curSize);
                    curSize = tag.SizeIsPercent ? curSize * tag.Size / 100f : tag.Size;
                    break;
                case Kind.Size: curSize = sizes.Pop(); break;
                case Kind.Bold: boldDepth += tag.Close ? -1 : 1; break;
            }
        }
        literal.Append(text, pos, text.Length - pos);
        Flush();
    }

    /// <summary>The runs of <paramref name="text"/> as a new list.</summary>
    public static List<TextRun> Parse(string? text, bool rich, Color color, float size, bool bold = false)
    {
        var runs = new List<TextRun>();
        Parse(text, rich, color, size, bold, runs);
        return runs;
    }

    /// <summary>The visible characters of <paramref name="text"/> with matched tags removed.</summary>
    public static string Strip(string? text)
    {
        var runs = Parse(text, true, Color.white, 1);
        return string.Concat(runs.Select(r => r.Text));
    }

    static List<Tag> Scan(string text)
    {
        var tags = new List<Tag>();
        int i = 0;
        while ((i = text.IndexOf('<', i)) >= 0)
        {
            int end = text.IndexOf('>', i + 1);
            if (end < 0) break;
            int next = text.IndexOf('<', i + 1);
            if (next >= 0 && next < end) { i = next; continue; } // "a < b <b>" — the first '<' is text
            if (TryTag(text.AsSpan(i + 1, end - i - 1), out var tag))
            {
                tag.Start = i;
                tag.End = end + 1;
                tag.Partner = -1;
                tags.Add(tag);
                i = end + 1;
            }
            else i++;
        }
        return tags;
    }

    static bool TryTag(ReadOnlySpan<char> body, out Tag tag)
    {
        tag = default;
        if (body.Length > 0 && body[0] == '/')
        {
            tag.Close = true;
            body = body[1..];
            if (body.Equals("color", StringComparison.OrdinalIgnoreCase)) { tag.Kind = Kind.Color; return true; }
            if (body.Equals("size", StringComparison.OrdinalIgnoreCase)) { tag.Kind = Kind.Size; return true; }
            if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.Kind = Kind.Bold; return true; }
            return false;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.Kind = Kind.Bold; return true; }

        int eq = body.IndexOf('=');
        if (eq < 0) return false;
        var name = body[..eq];
        var value = Unquote(body[(eq + 1)..].Trim());
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = Kind.Color;
            if (value.Length > 0 && value[0] == '#')
                return value.Length is 4 or 7 or 9 && Color.TryParseHtml(value.ToString(), out tag.Color);
            return Named.TryGetValue(value.ToString(), out tag.Color);
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            tag.Kind = Kind.Size;
            if (value.Length > 0 && value[^1] == '%')
            {
                tag.SizeIsPercent = true;
                value = value[..^1];
            }
            return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out tag.Size)
                   && tag.Size > 0 && float.IsFinite(tag.Size);
        }
        return false;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    // A close tag pairs with the nearest open tag of its kind; open tags skipped over by that
    // pairing stay unmatched, so crossed tags degrade to text instead of leaking styles.
    static void Match(List<Tag> tags)
    {
        var open = new List<int>();
        for (int i = 0; i < tags.Count; i++)
        {
            var t = tags[i];
            if (!t.Close) { open.Add(i); continue; }
            for (int k = open.Count - 1; k >= 0; k--)
            {
                if (tags[open[k]].Kind != t.Kind) continue;
                int o = open[k];
                var ot = tags[o];
                ot.Partner = i;
                tags[o] = ot;
                t.Partner = o;
                tags[i] = t;
                open.RemoveRange(k, open.Count - k);
                break;
            }
        }
    }
}
