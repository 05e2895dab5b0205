/*
 * Turns the raw text and nested elements of a ComponentNode into typed values and sets them on an
 * object by reflection. Apply drives the work: for each property it finds the member, lets an
 * optional filter claim it, builds the value and sets it. TryBuild either converts text through
 * TryConvert or creates objects from child elements and calls Apply on them in turn. TryConvert
 * handles plain types and lists itself and asks the ITemplateContext about the rest. Failures come
 * back as false with a message, which Apply and TryBuild record so that the other properties are
 * still set. The one changing shared state is the member cache, guarded by its own lock.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Haul.Engine.Templates;

/// <summary>Resolves attribute values the converter itself does not know: sprites, assets, node references.</summary>
public interface ITemplateContext
{
    /// <summary>False with no error when the type is not one the context handles.</summary>
    bool TryResolve(Type type, string text, out object? value, out string? error);
}

/// <summary>
/// Converts attribute text to member values and sets public fields and properties by name.
/// Numbers use the invariant culture; vectors are "x,y[,z]" or "x,y,z,w"; colours "#RRGGBB[AA]", a name or
/// "r,g,b[,a]"; enums by name; lists separate their items with ';'.
/// </summary>
public static class TemplateValues
{
    const BindingFlags Members = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>
    /// One bad part fails the whole text, so "1,,2" and empty text return false. The count is not
    /// checked here: callers compare values.Length with what they need. On failure the array has
    /// its full length but is only partly filled.
    /// </summary>
    public static bool TryParseFloats(string text, out float[] values)
    {
        var parts = text.Split(',');
        values = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])
                || !float.IsFinite(values[i]))
                return false;
        return true;
    }

    public static bool TryParseColor(string text, out Color color)
    {
        text = text.Trim();
        // A leading # commits to the hex form, so a bad one fails without trying names or numbers.
        if (text.StartsWith('#')) return Color.TryParseHtml(text, out color);
        if (NamedColors.TryGetValue(text, out color)) return true;
        if (TryParseFloats(text, out var f) && f.Length is 3 or 4)
        {
            // Three numbers mean an opaque colour: "1,0,0" gives alpha 1. Components are passed on
            // without a range check.
            color = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1);
            return true;
        }
        color = Color.white;
        return false;
    }

    static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["clear"] = Color.clear, ["red"] = Color.red,
        ["green"] = Color.green, ["blue"] = Color.blue, ["yellow"] = Color.yellow, ["gray"] = Color.gray, ["grey"] = Color.gray,
    };

    /// <summary>True for the types converted from text alone (no context): text, numbers, flags, vectors, rects, colours, enums.</summary>
    public static bool IsPlain(Type type) =>
        type == typeof(string) || type == typeof(bool) || type == typeof(int) || type == typeof(long) || type == typeof(float)
        || type == typeof(double) || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Vector2Int)
        || type == typeof(Rect) || type == typeof(Color) || type.IsEnum;

    /// <summary>Converts <paramref name="text"/> to a value of <paramref name="type"/>.</summary>
    public static bool TryConvert(string text, Type type, ITemplateContext? context, out object? value, out string? error)
    {
        value = null;
        error = null;
        var under = Nullable.GetUnderlyingType(type);
        // A nullable member is converted as its underlying type, and reflection accepts that boxed
        // value. Empty text does not mean null: for int? it fails like any other bad integer.
        if (under != null) type = under;
        var inv = CultureInfo.InvariantCulture;
        var s = text.Trim();

        // Strings keep their outer spaces, unlike the other types, which use the trimmed s.
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(bool))
        {
            if (bool.TryParse(s, out var b)) { value = b; return true; }
            return Fail(out error, "expected true or false");
        }
        if (type == typeof(int))
        {
            if (int.TryParse(s, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
            return Fail(out error, "expected an integer");
        }
        if (type == typeof(long))
        {
            if (long.TryParse(s, NumberStyles.Integer, inv, out var l)) { value = l; return true; }
            return Fail(out error, "expected an integer");
        }
        if (type == typeof(float))
        {
            if (float.TryParse(s, NumberStyles.Float, inv, out var f) && float.IsFinite(f)) { value = f; return true; }
            return Fail(out error, "expected a number");
        }
        if (type == typeof(double))
        {
            if (double.TryParse(s, NumberStyles.Float, inv, out var d) && double.IsFinite(d)) { value = d; return true; }
            return Fail(out error, "expected a number");
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Vector2Int) || type == typeof(Rect))
            return TryVector(s, type, out value, out error);
        if (type == typeof(Color))
        {
            if (TryParseColor(s, out var c)) { value = c; return true; }
            return Fail(out error, "expected a colour (#RRGGBB[AA], a name or r,g,b[,a])");
        }
        if (type.IsEnum)
        {
            // Enum.TryParse also accepts numbers, so IsDefined is needed to refuse a number with
            // no matching member. Flags enums skip that test because a combination such as "A, B"
            // need not be a defined value itself.
            if (Enum.TryParse(type, s, true, out var e) && (Enum.IsDefined(type, e!) || type.IsDefined(typeof(FlagsAttribute))))
            {
                value = e;
                return true;
            }
            return Fail(out error, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (ListElement(type) is { } element)
        {
            // Empty text is an empty list, where Split would give one empty item. A trailing
            // separator does add an item: "1;2;" yields "1", "2" and "", which fails for integers
            // but adds an empty string to a string list.
            var items = s.Length == 0 ? Array.Empty<string>() : s.Split(';');
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            foreach (var item in items)
            {
                // The first item that fails ends the conversion with its error and leaves value
                // null, so a list is never set in part.
                if (!TryConvert(item, element, context, out var v, out error)) return false;
                list.Add(v);
            }
            value = type.IsArray ? ToArray(list, element) : list;
            return true;
        }
        // The context is asked last, so it cannot override the conversions above. Its false with
        // an error is passed on as it is; false without one means the type is not handled, and the
        // general message below is used.
        if (context != null && context.TryResolve(type, s, out value, out error)) return true;
        if (error != null) return false;
        return Fail(out error, $"no conversion to {type.Name}");
    }

    /// <summary>
    /// Returns false in every case, so a caller can set the error and leave in one statement.
    /// </summary>
    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }

    static bool TryVector(string s, Type type, out object? value, out string? error)
    {
        value = null;
        error = null;
        // Vector2 and Vector2Int fall through to 2. For Vector3 the count is 3, but the next test
        // also takes two numbers, and z becomes 0: "4,5" gives (4,5,0).
        int n = type == typeof(Vector3) ? 3 : type == typeof(Rect) || type == typeof(Vector4) ? 4 : 2;
        if (!TryParseFloats(s, out var f) || !(f.Length == n || (type == typeof(Vector3) && f.Length == 2)))
            return Fail(out error, type == typeof(Vector4) ? "expected \"x,y,z,w\"" : n == 4 ? "expected \"x,y,w,h\"" : n == 3 ? "expected \"x,y[,z]\"" : "expected \"x,y\"");
        if (type == typeof(Vector2)) value = new Vector2(f[0], f[1]);
        else if (type == typeof(Vector3)) value = new Vector3(f[0], f[1], f.Length == 3 ? f[2] : 0);
        else if (type == typeof(Rect)) value = new Rect(f[0], f[1], f[2], f[3]);
        else if (type == typeof(Vector4)) value = new Vector4(f[0], f[1], f[2], f[3]);
        else
        {
            // The cast below would silently cut off fractions, so "1.5,2" is refused here.
            if (f[0] != MathF.Floor(f[0]) || f[1] != MathF.Floor(f[1])) return Fail(out error, "expected whole numbers \"x,y\"");
            value = new Vector2Int((int)f[0], (int)f[1]);
        }
        return true;
    }

    /// <summary>Element type of <c>T[]</c> or <c>List&lt;T&gt;</c>; null for other types.</summary>
    public static Type? ListElement(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Builds an array of the real element type, since a T[] member cannot be set from a List.
    /// </summary>
    static Array ToArray(IList list, Type element)
    {
        var a = Array.CreateInstance(element, list.Count);
        list.CopyTo(a, 0);
        return a;
    }

    /// <summary>
    /// Keyed by type and by the name as written. A null value records a failed search, so a
    /// misspelt name is not searched for again.
    /// </summary>
    static readonly Dictionary<(Type, string), MemberInfo?> MemberCache = new();

    /// <summary>
    /// The reset handler takes the same lock as FindMember, because the dictionary may not be
    /// changed while another thread uses it.
    /// </summary>
    static TemplateValues() => Statics.OnReset(() => { lock (MemberCache) MemberCache.Clear(); });

    /// <summary>The settable public field or property named <paramref name="name"/> (exact, else ignoring case).</summary>
    public static MemberInfo? FindMember(Type type, string name)
    {
        lock (MemberCache)
        {
            if (MemberCache.TryGetValue((type, name), out var cached)) return cached;
            return MemberCache[(type, name)] = LookUp(type, name);
        }
    }

    /// <summary>
    /// An exact match wins over one that ignores case, so members "size" and "Size" stay distinct.
    /// Members that cannot be set are passed over in both searches, so an exact but read-only name
    /// can still lead to a settable one in other case.
    /// </summary>
    static MemberInfo? LookUp(Type type, string name)
    {
        MemberInfo? Find(StringComparison cmp)
        {
            foreach (var m in type.GetMembers(Members))
            {
                if (!string.Equals(m.Name, name, cmp)) continue;
                if (m is FieldInfo { IsInitOnly: false, IsLiteral: false }) return m;
                // CanWrite is also true for a private setter; GetSetMethod returns only a public
                // one. Indexers are left out because SetMember supplies no index.
                if (m is PropertyInfo p && p.CanWrite && p.GetSetMethod() != null && p.GetIndexParameters().Length == 0) return m;
            }
            return null;
        }
        return Find(StringComparison.Ordinal) ?? Find(StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Expects a field or property, as FindMember returns; another kind of member fails the cast.
    /// </summary>
    public static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// A struct target has to arrive boxed: the change is made inside that box, not in the caller's
    /// own variable.
    /// </summary>
    public static void SetMember(object target, MemberInfo m, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }

    /// <summary>
    /// Sets every property of <paramref name="decl"/> on <paramref name="target"/>. A property that
    /// fails is reported and skipped. <paramref name="filter"/> may claim a property first
    /// (returning true when it handled it, for instance to defer node references).
    /// </summary>
    public static void Apply(object target, ComponentNode decl, ITemplateContext? context, string file,
        List<TemplateError> errors, Func<MemberInfo, MemberNode, bool>? filter = null)
    {
        // Properties are set in list order, so when two name the same member the later success
        // stands.
        foreach (var p in decl.Properties)
        {
            var member = FindMember(target.GetType(), p.Name);
            if (member == null)
            {
                errors.Add(new TemplateError(file, p.Line, p.Name, $"{target.GetType().Name} has no settable member of this name"));
                continue;
            }
            // The filter runs before conversion, so text it claims is not converted and causes no
            // error here.
            if (filter != null && filter(member, p)) continue;
            if (!TryBuild(member, p, context, file, errors, out var value)) continue;
            try { SetMember(target, member, value); }
            catch (Exception e)
            {
                // Reflection wraps an exception thrown by a property setter, so the inner message
                // is the useful one. Errors such as a type mismatch have no inner exception and
                // use their own.
                errors.Add(new TemplateError(file, p.Line, p.Name, (e.InnerException ?? e).Message));
            }
        }
    }

    /// <summary>
    /// A false result means the error is already in the list, so Apply only moves on to the next
    /// property.
    /// </summary>
    static bool TryBuild(MemberInfo member, MemberNode p, ITemplateContext? context, string file,
        List<TemplateError> errors, out object? value)
    {
        var type = MemberType(member);
        value = null;
        if (p.Value != null)
        {
            if (TryConvert(p.Value, type, context, out value, out var error)) return true;
            errors.Add(new TemplateError(file, p.Line, p.Name, $"{error} (got \"{p.Value}\")"));
            return false;
        }

        // Given as child elements: a list of objects, or one object.
        var element = ListElement(type);
        var itemType = element ?? type;
        // Items are created with no arguments, so a class needs a public parameterless
        // constructor. This is checked before any item is read; string, for instance, is refused
        // here.
        if (itemType.IsAbstract || itemType.IsInterface || (!itemType.IsValueType && itemType.GetConstructor(Type.EmptyTypes) == null))
        {
            errors.Add(new TemplateError(file, p.Line, p.Name, $"{itemType.Name} cannot be written as elements"));
            return false;
        }
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(itemType))!;
        foreach (var item in p.Items)
        {
            // "Item" is accepted in place of the type name. An element with another name is
            // reported and skipped, and the rest are kept.
            if (item.TypeName != itemType.Name && item.TypeName != "Item")
            {
                errors.Add(new TemplateError(file, item.Line, null, $"expected <{itemType.Name}>, got <{item.TypeName}>"));
                continue;
            }
            var obj = Activator.CreateInstance(itemType)!;
            // Apply has to run before the item is added: for a struct, obj is a box, and the list
            // stores a copy of its contents. No filter is passed, so properties inside items go
            // straight to conversion.
            Apply(obj, item, context, file, errors);
            list.Add(obj);
        }
        if (element == null)
        {
            // Skipped elements are not counted, so a single element with the wrong name produces
            // two errors: one above and one here. A list member has no such limit and may be
            // empty.
            if (list.Count != 1)
            {
                errors.Add(new TemplateError(file, p.Line, p.Name, "expected exactly one object element"));
                return false;
            }
            value = list[0];
            return true;
        }
        value = type.IsArray ? ToArray(list, element) : list;
        return true;
    }
}
