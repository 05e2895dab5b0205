using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>The run screens' countdown and carried-value labels; each is rewritten only when its value changed.</summary>
public static class RunLabels
{
    /// <summary>The countdown's colour under a minute.</summary>
    public static readonly Color Low = new(0.8f, 0.2f, 0.2f);

    static readonly Dictionary<int, string> Times = new(), Numbers = new();

    static RunLabels() => Statics.OnReset(() =>
    {
        Times.Clear();
        Numbers.Clear();
    });

    /// <summary>A whole number's text, kept for the next time (cool-down seconds).</summary>
    public static string Number(int n)
    {
        if (!Numbers.TryGetValue(n, out var text)) Numbers[n] = text = n.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>"mm:ss" of whole seconds (a negative count shows 00:00); the texts are kept, so a run's clock allocates once per second shown.</summary>
    public static string CountdownText(int seconds)
    {
        if (seconds < 0) seconds = 0;
        if (!Times.TryGetValue(seconds, out var text))
            Times[seconds] = text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
        return text;
    }

    /// <summary>Shows <paramref name="countdown"/> truncated to whole seconds, red under a minute.</summary>
    public static void Countdown(Label label, ref int shown, float countdown)
    {
        int t = (int)countdown;
        if (!UtilExtend.Change(ref shown, t)) return;
        label.text = CountdownText(t);
        label.color = t < 60 ? Low : Color.white;
    }

    /// <summary>Shows a carried value in the game's number format.</summary>
    public static void Price(Label label, ref long shown, long value)
    {
        if (UtilExtend.Change(ref shown, value)) label.text = Game.PriceFormat(value);
    }

    /// <summary>The run is over by the clock: a countdown of zero counts, so a run never hangs at 00:00.</summary>
    public static bool TimeIsUp(Game game) => game.Countdown <= 0;
}
