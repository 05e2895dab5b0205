using System.Globalization;

namespace Haul;

/// <summary>Number text with Chinese large-number units (万, 亿, 兆, 京), at most five significant digits.</summary>
public static class GameNumberFormatter
{
    /// <summary>One large-number unit.</summary>
    public record Unit(double Value, string Label);

    /// <summary>Units, largest first.</summary>
    public static readonly IReadOnlyList<Unit> Units =
    [
        new(1e16, "京"),
        new(1e12, "兆"),
        new(1e8, "亿"),
        new(1e4, "万"),
    ];

    public static string Format(double num)
    {
        if (double.IsNaN(num) || double.IsInfinity(num) || Math.Abs(num) < 1e-6) return "0";
        if (num < 0) return "-" + Format(-num);
        if (num >= 100000)
        {
            foreach (var unit in Units)
            {
                if (num < unit.Value * 10) continue;
                double q = num / unit.Value;
                int digits = IntegerText(q).Length;
                int decimals = Math.Clamp(5 - digits, 0, 2);
                return ToFixedNoRound(q, decimals) + unit.Label;
            }
        }
        return IntegerText(num);
    }

    /// <summary>x cut (never rounded) to <paramref name="decimals"/> places, trailing zeros dropped.</summary>
    public static string ToFixedNoRound(double x, int decimals)
    {
        if (decimals == 0) return IntegerText(x);
        double p = Math.Pow(10, decimals);
        double v = Math.Floor(x * p + 1e-6) / p;
        string text = v.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (text.Contains('.')) text = text.TrimEnd('0').TrimEnd('.');
        return text;
    }

    /// <summary>A share as a percentage with one decimal and no space before the sign ("5.0%"), whatever the machine's culture.</summary>
    public static string Percent(double share) => (share * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%";

    /// <summary>A share as a whole percentage with no space before the sign ("35%"), whatever the machine's culture.</summary>
    public static string WholePercent(float share) => share.ToString("P0", PercentFormat);

    /// <summary><see cref="WholePercent"/> after a plus sign ("+35%").</summary>
    public static string PlusPercent(float share) => "+" + WholePercent(share);

    // Invariant digits with the sign right after the number.
    static readonly NumberFormatInfo PercentFormat = new() { PercentPositivePattern = 1, PercentNegativePattern = 1 };

    static string IntegerText(double x) => Math.Floor(x).ToString("F0", CultureInfo.InvariantCulture);
}
