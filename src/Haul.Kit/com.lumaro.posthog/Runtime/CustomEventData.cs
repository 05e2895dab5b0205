/*
 * Turns a game's event properties into a separate tree of plain maps, lists and simple values, or
 * refuses them with a reason. TryCopy checks the top-level names and sends each value to
 * TryCopyValue, which calls itself for list items and goes through TryCopyMap for nested maps. One
 * budget is passed by reference through the whole walk, so the value limit covers the entire call
 * and not each container. The first bad name or value stops the walk; the snapshot may then hold
 * the properties copied so far, so use it only when the result is true.
 */
using System.Collections;

namespace Lumaro.PostHog;

/// <summary>Checks and copies the properties of a game's own events, so they cannot collide with the kit's schema.</summary>
public static class CustomEventData
{
    /// <summary>
    /// The value of a top-level property is at depth 0, and depth 8 is still accepted.
    /// </summary>
    public const int MaxDepth = 8;
    /// <summary>
    /// Containers count too: a property holding a list of three numbers uses four.
    /// </summary>
    public const int MaxValues = 1024;

    /// <summary>
    /// Matched by exact case, and against top-level names only.
    /// </summary>
    public static readonly IReadOnlySet<string> ReservedProperties = new HashSet<string>(StringComparer.Ordinal)
    {
        "event", "distinct_id", "timestamp", "uuid", "api_key", "token", "game_title", "app_version", "platform",
        "orvex_version", "is_editor", "analytics_timezone", "tv_metrics_schema", "metrics_day", "app_id", "ad_source_connected",
    };

    /// <summary>Not blank, no leading or trailing white space, no control characters.</summary>
    public static bool IsValidName(string? name)
    {
        // Trim sees only the ends, so the loop below is what catches a tab or line break inside a
        // name.
        if (string.IsNullOrWhiteSpace(name) || name.Trim() != name) return false;
        foreach (var c in name)
            if (char.IsControl(c)) return false;
        return true;
    }

    /// <summary>
    /// Copies <paramref name="properties"/> into plain maps and lists of supported values, at most 1024 values
    /// and 8 levels deep; false with a snake_case <paramref name="reason"/> otherwise.
    /// </summary>
    public static bool TryCopy(IReadOnlyDictionary<string, object?>? properties, out Dictionary<string, object?> snapshot, out string? reason)
    {
        snapshot = new Dictionary<string, object?>(StringComparer.Ordinal);
        reason = null;
        // No properties is valid and gives an empty snapshot.
        if (properties == null) return true;
        int budget = MaxValues;
        foreach (var (key, value) in properties)
        {
            if (!IsValidName(key))
            {
                reason = "invalid_property_name";
                return false;
            }
            // Nested maps skip this test, since TryCopyMap checks only the form of a name.
            if (key.StartsWith('$') || ReservedProperties.Contains(key))
            {
                reason = "reserved_property_name";
                return false;
            }
            if (!TryCopyValue(value, 0, ref budget, out var copy, out reason)) return false;
            snapshot[key] = copy;
        }
        return true;
    }

    static bool TryCopyValue(object? value, int depth, ref int budget, out object? copy, out string? reason)
    {
        copy = null;
        reason = null;
        // The budget is spent before the value is read: the 1024th value brings it to 0 and
        // passes, the next makes it negative. The depth limit also ends the walk through a list
        // that contains itself.
        if (depth > MaxDepth || --budget < 0)
        {
            reason = "property_structure_too_large";
            return false;
        }
        switch (value)
        {
            // These are immutable, so the copy can share them with the caller.
            case null or string or bool or int or long or decimal or DateTime or DateTimeOffset:
                copy = value;
                return true;
            case float f:
                return Finite(float.IsFinite(f), f, out copy, out reason);
            case double d:
                return Finite(double.IsFinite(d), d, out copy, out reason);
            // Small integers widen to int, uint to long, and ulong to decimal because its upper
            // half does not fit a long.
            case sbyte or byte or short or ushort:
                copy = Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            case uint u:
                copy = (long)u;
                return true;
            case ulong ul:
                copy = (decimal)ul;
                return true;
            case IReadOnlyDictionary<string, object?> map:
                return TryCopyMap(map.Select(e => new KeyValuePair<object, object?>(e.Key, e.Value)), depth, ref budget, out copy, out reason);
            // Catches maps such as Dictionary<string, int>, which do not match the interface above
            // because its value type is not variant.
            case IDictionary map:
                return TryCopyMap(Entries(map), depth, ref budget, out copy, out reason);
            // Must precede the IList case: arrays of higher rank are IList too, and enumerating an
            // int[2,3] would flatten it to six items.
            case Array { Rank: > 1 }:
                reason = "unsupported_property_type";
                return false;
            case IList list:
                // Each item costs at least one, so an oversized list is refused before memory is
                // reserved. As the first property, a list of 1023 items fits, because the list
                // itself took one.
                if (list.Count > budget)
                {
                    reason = "property_structure_too_large";
                    return false;
                }
                var items = new List<object?>(list.Count);
                foreach (var item in list)
                {
                    if (!TryCopyValue(item, depth + 1, ref budget, out var itemCopy, out reason)) return false;
                    items.Add(itemCopy);
                }
                copy = items;
                return true;
            default:
                reason = "unsupported_property_type";
                return false;
        }
    }

    // A generic dictionary enumerates its own pairs, not DictionaryEntry; the dictionary enumerator gives both kinds as entries.
    static IEnumerable<KeyValuePair<object, object?>> Entries(IDictionary map)
    {
        var e = map.GetEnumerator();
        while (e.MoveNext()) yield return new KeyValuePair<object, object?>(e.Key, e.Value);
    }

    static bool Finite(bool finite, object value, out object? copy, out string? reason)
    {
        // NaN and the infinities are refused; a finite number keeps its float or double type.
        copy = finite ? value : null;
        reason = finite ? null : "non_finite_number";
        return finite;
    }

    static bool TryCopyMap(IEnumerable<KeyValuePair<object, object?>> entries, int depth, ref int budget, out object? copy, out string? reason)
    {
        copy = null;
        reason = null;
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in entries)
        {
            // A non-string key, as in a Dictionary<int, string>, is refused like a malformed name.
            if (key is not string name || !IsValidName(name))
            {
                reason = "invalid_property_name";
                return false;
            }
            if (!TryCopyValue(value, depth + 1, ref budget, out var valueCopy, out reason)) return false;
            result[name] = valueCopy;
        }
        // Assigned only after the last entry passed, so a failed map leaves copy null.
        copy = result;
        return true;
    }
}
