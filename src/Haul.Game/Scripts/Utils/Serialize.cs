using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Haul;

/// <summary>The shared JSON settings of records, the catalogue and log lines.</summary>
public static class Serialize
{
    /// <summary>Nulls ignored; member errors logged at error level and skipped.</summary>
    public static readonly JsonSerializerSettings Settings = SettingsBase(null);

    /// <summary>The shared settings, with members marked <see cref="SecretAttribute"/> left out.</summary>
    static readonly JsonSerializerSettings LogSettings = SettingsBase(s => s.ContractResolver = new NoSecretsResolver());

    public static JsonSerializerSettings SettingsBase(Action<JsonSerializerSettings>? call)
    {
        var settings = new JsonSerializerSettings
        {
            NullValueHandling = NullValueHandling.Ignore,
            Error = (_, args) =>
            {
                Log.Error(args.ErrorContext.Error?.Message ?? "");
                args.ErrorContext.Handled = true;
            },
        };
        call?.Invoke(settings);
        return settings;
    }

    /// <summary>JSON text for log lines: nulls and credentials left out.</summary>
    public static string ToJson(object? obj) => JsonConvert.SerializeObject(obj, LogSettings);

    /// <inheritdoc cref="ToJson(object?)"/>
    public static string ToJson<T>(T obj) => JsonConvert.SerializeObject(obj, typeof(T), LogSettings);

    public static T? FromJson<T>(string json, JsonSerializerSettings? settings = null)
    {
        settings ??= Settings;
        if (TryParse(json, settings) is not { } token) return JsonConvert.DeserializeObject<T>(json, settings);
        using var reader = token.CreateReader();
        return JsonSerializer.Create(settings).Deserialize<T>(reader);
    }

    public static void FromJsonOverwrite(object target, string json, JsonSerializerSettings? settings = null)
    {
        settings ??= Settings;
        if (TryParse(json, settings) is not { } token)
        {
            JsonConvert.PopulateObject(json, target, settings);
            return;
        }
        using var reader = token.CreateReader();
        JsonSerializer.Create(settings).Populate(reader, target);
    }

    /// <summary>
    /// The text as a token tree, or null when it is not well-formed JSON. Reading members from a tree lets the
    /// error handler skip a member of the wrong shape (an object or a bool where a number belongs); straight
    /// from the text the reader cannot recover and the whole object is lost.
    /// </summary>
    static JToken? TryParse(string json, JsonSerializerSettings settings)
    {
        // Strings stay strings here; typed members convert them as they would from the text.
        using var text = new JsonTextReader(new StringReader(json))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = settings.FloatParseHandling,
            MaxDepth = settings.MaxDepth,
        };
        try
        {
            var token = JToken.ReadFrom(text);
            return text.Read() ? null : token;
        }
        catch (JsonReaderException)
        {
            return null;
        }
    }

    sealed class NoSecretsResolver : DefaultContractResolver
    {
        protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
        {
            var property = base.CreateProperty(member, memberSerialization);
            if (member.GetCustomAttribute<SecretAttribute>(inherit: true) != null) property.Ignored = true;
            return property;
        }
    }
}
