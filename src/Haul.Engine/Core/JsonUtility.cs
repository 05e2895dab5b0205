using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Haul.Engine;

/// <summary>
/// Copies configuration records to and from JSON field by field: the serialized members are the public
/// instance fields without <see cref="NonSerializedAttribute"/> (properties are never written), names match
/// exactly, and members missing from the text keep the value they had.
/// </summary>
public static class JsonUtility
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    /// <summary>The serialized fields of <paramref name="obj"/> as one JSON object.</summary>
    public static string ToJson(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return JsonSerializer.Serialize(obj, obj.GetType(), Options);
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
        if (JsonNode.Parse(json ?? "", documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
            is not JsonObject members)
            throw new ArgumentException("The JSON text is not an object.", nameof(json));
        foreach (var field in SerializedFields(target.GetType()))
        {
            if (!members.TryGetPropertyValue(field.Name, out var node)) continue;
            field.SetValue(target, node?.Deserialize(field.FieldType, Options));
        }
    }

    static IEnumerable<FieldInfo> SerializedFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => IsSerialized(f));

    static bool IsSerialized(FieldInfo field) => !field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute), false);

    static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i].AttributeProvider;
            if (member is not FieldInfo field || !IsSerialized(field)) info.Properties.RemoveAt(i);
        }
    }
}
