/*
 * Turns object graphs into JSON text and back with two recursive walks, Write and Read, which pick
 * a case mainly from the declared field type. ToJson starts the writing walk; FromJson goes
 * through FromJsonOverwrite, which parses the text and sets fields, while nested records pass back
 * and forth between Read and Overwrite. IsSerialized decides which fields count in both walks, and
 * FieldsOnly applies the same test to the serializer that takes the types the walks leave over. A
 * change to how one walk represents a type needs the matching change in the other, or saved text
 * no longer loads.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Haul.Engine;

/// <summary>
/// Copies configuration records to and from JSON field by field: the serialized members are the public
/// instance fields without <see cref="NonSerializedAttribute"/> (properties are never written), names match
/// exactly, and members missing from the text keep the value they had.
/// </summary>
/// <remarks>
/// Records are walked here with plain reflection over their fields: strings, booleans, numbers, enums (as numbers),
/// nullables, arrays, lists, string-keyed dictionaries and nested records. The serializer's own metadata for a record
/// type costs tens of milliseconds to build on first use, and the kit reads its records before the first frame.
/// Other field types go through the serializer with the same rules.
/// </remarks>
public static class JsonUtility
{
    /// <summary>
    /// Used for the types that fall through Read and Write; ToJson also borrows the encoder, so
    /// both paths escape text alike. That encoder leaves letters such as é readable but still
    /// escapes HTML-sensitive characters such as &lt;.
    /// </summary>
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    /// <summary>
    /// Parsing a document takes its own options type, so the leniency for comments and trailing
    /// commas is repeated here and must be kept in step with Options.
    /// </summary>
    static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The serialized fields of <paramref name="obj"/> as one JSON object.</summary>
    public static string ToJson(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // With validation skipped, the writer does not check structure, so Write itself must pair
        // each start with its end. Disposing the writer flushes it, which is why the buffer is
        // read only after this block.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Options.Encoder, SkipValidation = true }))
            Write(writer, obj, obj.GetType());
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A new <typeparamref name="T"/> (its initial values) overwritten by <paramref name="json"/>.</summary>
    public static T FromJson<T>(string json) where T : new()
    {
        var result = new T();
        FromJsonOverwrite(json, result);
        return result;
    }

    /// <summary>
    /// Overwrites the serialized fields of <paramref name="target"/> that <paramref name="json"/> names.
    /// Text that is not a JSON object is an argument error; a value of the wrong type throws <see cref="JsonException"/>.
    /// </summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Malformed text throws a JsonException here, before a field is touched. Later errors
        // differ: fields are set one by one, so a mismatch leaves the earlier ones already
        // overwritten.
        using var document = JsonDocument.Parse(json ?? "", DocumentOptions);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new ArgumentException("The JSON text is not an object.", nameof(json));
        // A null at the top level clears the field (a number to 0); inside values it must fit the type.
        foreach (var field in SerializedFields(target.GetType()))
            if (document.RootElement.TryGetProperty(field.Name, out var value))
                field.SetValue(target, value.ValueKind == JsonValueKind.Null ? null : Read(value, field.FieldType));
    }

    /// <summary>
    /// Fills a nested record. Unlike the top level, null goes through Read, so {"n":null} throws
    /// for an int field. A struct arrives boxed, and SetValue changes that same box, which Read
    /// then returns.
    /// </summary>
    static void Overwrite(JsonElement members, object target)
    {
        foreach (var field in SerializedFields(target.GetType()))
            if (members.TryGetProperty(field.Name, out var value)) field.SetValue(target, Read(value, field.FieldType));
    }

    /// <summary>
    /// Returns a value whose runtime type fits the requested one, because SetValue and the
    /// collections it is added to do not accept a mismatched type.
    /// </summary>
    static object? Read(JsonElement value, Type type)
    {
        // A boxed nullable is just its underlying value, so 5 for an int? field is read as a plain
        // int.
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return value.ValueKind == JsonValueKind.Null ? null : Read(value, underlying);
        if (value.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? throw Mismatch(value, type) : null;
        if (type == typeof(string)) return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Mismatch(value, type);
        if (type == typeof(bool)) return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Mismatch(value, type);
        // ToObject does not check that the number has a named member, so undefined values are
        // accepted. Names given as strings are rejected by ReadNumber.
        if (type.IsEnum) return Enum.ToObject(type, ReadNumber(value, Enum.GetUnderlyingType(type)));
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(value, type);
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            // Items are collected boxed because the element type is known only at run time; CopyTo
            // then unboxes them into the typed array.
            var items = ReadList(value, element);
            var array = Array.CreateInstance(element, items.Count);
            items.CopyTo(array, 0);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(value, type.GetGenericArguments()[0], (IList)Activator.CreateInstance(type)!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            if (value.ValueKind != JsonValueKind.Object) throw Mismatch(value, type);
            var map = (IDictionary)Activator.CreateInstance(type)!;
            var itemType = type.GetGenericArguments()[1];
            // The indexer replaces where Add would throw, so {"a":1,"a":2} ends with 2.
            foreach (var member in value.EnumerateObject()) map[member.Name] = Read(member.Value, itemType);
            return map;
        }
        if (IsRecord(type))
        {
            if (value.ValueKind != JsonValueKind.Object) throw Mismatch(value, type);
            // Nested records are replaced, not merged: with x=5 and y=7 in the target, {"x":1}
            // gives x=1 and y its initial value, not 7.
            var record = Activator.CreateInstance(type)!;
            Overwrite(value, record);
            return record;
        }
        return value.Deserialize(type, Options);
    }

    /// <summary>
    /// Adds to the given list, or to a new list of objects when the caller wants an array; the
    /// choice also decides which type the error names.
    /// </summary>
    static IList ReadList(JsonElement value, Type element, IList? into = null)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Mismatch(value, into?.GetType() ?? element.MakeArrayType());
        into ??= new List<object?>();
        foreach (var item in value.EnumerateArray()) into.Add(Read(item, element));
        return into;
    }

    static object ReadNumber(JsonElement value, Type type)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            // Each case matches only if the number fits exactly that type. 300 for a byte, or 1.5
            // for an int, matches none and drops to the mismatch below instead of being cut or
            // rounded.
            switch (Type.GetTypeCode(type))
            {
                case TypeCode.Byte when value.TryGetByte(out var b): return b;
                case TypeCode.SByte when value.TryGetSByte(out var sb): return sb;
                case TypeCode.Int16 when value.TryGetInt16(out var s): return s;
                case TypeCode.UInt16 when value.TryGetUInt16(out var us): return us;
                case TypeCode.Int32 when value.TryGetInt32(out var i): return i;
                case TypeCode.UInt32 when value.TryGetUInt32(out var ui): return ui;
                case TypeCode.Int64 when value.TryGetInt64(out var l): return l;
                case TypeCode.UInt64 when value.TryGetUInt64(out var ul): return ul;
                case TypeCode.Single when value.TryGetSingle(out var f): return f;
                case TypeCode.Double when value.TryGetDouble(out var d): return d;
                case TypeCode.Decimal when value.TryGetDecimal(out var m): return m;
            }
        }
        // Mirrors Write, which stores a char as a one-character string; longer or empty strings
        // are a mismatch.
        if (type == typeof(char) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: 1 } c) return c[0];
        throw Mismatch(value, type);
    }

    /// <summary>
    /// Returned rather than thrown, so callers can use it in throw expressions.
    /// </summary>
    static JsonException Mismatch(JsonElement value, Type type) =>
        new($"The JSON value {value.ValueKind} could not be converted to {type}.");

    /// <summary>
    /// Follows the declared type: a field declared as a base record writes only the base's fields,
    /// even when it holds a derived object. The root is the exception, since ToJson passes its
    /// runtime type.
    /// </summary>
    static void Write(Utf8JsonWriter writer, object? value, Type type)
    {
        if (value == null)
        {
            writer.WriteNullValue();
            return;
        }
        type = Nullable.GetUnderlyingType(type) ?? type;
        // Bool and char must be taken here, before the primitive test, because both are primitives
        // and WriteNumber would throw on them.
        switch (value)
        {
            case string s: writer.WriteStringValue(s); return;
            case bool b: writer.WriteBooleanValue(b); return;
            // Written as its underlying number, so a member with value 2 becomes 2, the form Read
            // expects.
            case Enum e: WriteNumber(writer, Convert.ChangeType(e, Enum.GetUnderlyingType(e.GetType()), CultureInfo.InvariantCulture)); return;
            case char c: writer.WriteStringValue(c.ToString()); return;
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            WriteNumber(writer, value);
            return;
        }
        if (value is IDictionary map && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            var itemType = type.GetGenericArguments()[1];
            writer.WriteStartObject();
            foreach (DictionaryEntry entry in map)
            {
                writer.WritePropertyName((string)entry.Key);
                Write(writer, entry.Value, itemType);
            }
            writer.WriteEndObject();
            return;
        }
        if (value is IList list && (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))))
        {
            var itemType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            writer.WriteStartArray();
            foreach (var item in list) Write(writer, item, itemType);
            writer.WriteEndArray();
            return;
        }
        if (IsRecord(type))
        {
            writer.WriteStartObject();
            foreach (var field in SerializedFields(type))
            {
                writer.WritePropertyName(field.Name);
                Write(writer, field.GetValue(value), field.FieldType);
            }
            writer.WriteEndObject();
            return;
        }
        // Dictionaries without string keys, other generic types and framework types such as dates
        // end here.
        JsonSerializer.Serialize(writer, value, type, Options);
    }

    static void WriteNumber(Utf8JsonWriter writer, object number)
    {
        // The number arrives boxed, so its runtime type has to select the overload. NaN and
        // infinity make the writer throw, as JSON has no form for them.
        switch (number)
        {
            case byte v: writer.WriteNumberValue(v); break;
            case sbyte v: writer.WriteNumberValue(v); break;
            case short v: writer.WriteNumberValue(v); break;
            case ushort v: writer.WriteNumberValue(v); break;
            case int v: writer.WriteNumberValue(v); break;
            case uint v: writer.WriteNumberValue(v); break;
            case long v: writer.WriteNumberValue(v); break;
            case ulong v: writer.WriteNumberValue(v); break;
            case float v: writer.WriteNumberValue(v); break;
            case double v: writer.WriteNumberValue(v); break;
            case decimal v: writer.WriteNumberValue(v); break;
            default: throw new NotSupportedException($"{number.GetType()} is no JSON number");
        }
    }

    // Plain classes and structs of our own with a parameterless constructor; framework types (dates, URIs, …) are not records.
    static bool IsRecord(Type type) =>
        !type.IsPrimitive && !type.IsEnum && !type.IsArray && !type.IsInterface && !type.IsAbstract && !type.IsPointer &&
        type != typeof(string) && type != typeof(decimal) && !type.IsGenericType &&
        type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true &&
        (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null);

    /// <summary>
    /// Includes public fields inherited from base classes.
    /// </summary>
    static IEnumerable<FieldInfo> SerializedFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => IsSerialized(f));

    /// <summary>
    /// Readonly fields are left out too, in both directions.
    /// </summary>
    static bool IsSerialized(FieldInfo field) => !field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute), false);

    /// <summary>
    /// Runs when the serializer builds its metadata for a type. Kinds other than Object, such as
    /// collections and plain values, have no member list to trim.
    /// </summary>
    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        // Goes backwards so that removing an entry does not shift those still to be checked.
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i].AttributeProvider;
            if (member is not FieldInfo field || !IsSerialized(field)) info.Properties.RemoveAt(i);
        }
    }
}
