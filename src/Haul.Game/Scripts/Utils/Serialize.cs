using System.Reflection;
using System.Text.Unicode;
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
        return Read<T>(json, settings, JsonSerializer.Create(settings));
    }

    /// <summary>What a member-by-member read of a record skipped.</summary>
    /// <param name="Errors">Member errors, each logged and skipped; unknown names are among them.</param>
    /// <param name="UnknownMembers">Member names that the record's types do not declare.</param>
    public readonly record struct ReadReport(int Errors, int UnknownMembers);

    /// <summary>
    /// Reads a record as <see cref="FromJson{T}"/> does and reports what it skipped. A member name that the
    /// record's types do not declare is an error here (logged and skipped): the game writes every name itself,
    /// so an unknown one is a sign of damage.
    /// </summary>
    public static T? FromRecordJson<T>(string json, out ReadReport report, JsonSerializerSettings? settings = null)
    {
        settings ??= Settings;
        var serializer = JsonSerializer.Create(settings);
        serializer.MissingMemberHandling = MissingMemberHandling.Error;
        int errors = 0, unknown = 0;
        serializer.Error += (_, args) =>
        {
            // The event is raised again on each enclosing object while unhandled; count where it arose.
            if (args.CurrentObject != args.ErrorContext.OriginalObject) return;
            errors++;
            if (IsUnknownMember(serializer.ContractResolver, args.ErrorContext)) unknown++;
        };
        var value = Read<T>(json, settings, serializer);
        report = new ReadReport(errors, unknown);
        return value;
    }

    /// <summary>
    /// True when <paramref name="utf8"/> is one strict JSON text, the form every record is written in: valid
    /// UTF-8, and no comments, trailing commas, single-quoted or bare names, raw control characters or
    /// trailing content, all of which the lenient reader would accept.
    /// </summary>
    public static bool IsWellFormed(ReadOnlySpan<byte> utf8)
    {
        // The strict reader does not check the bytes inside strings, so UTF-8 is checked first.
        if (!Utf8.IsValid(utf8)) return false;
        var reader = new System.Text.Json.Utf8JsonReader(utf8, new System.Text.Json.JsonReaderOptions { MaxDepth = Settings.MaxDepth ?? 64 });
        try
        {
            while (reader.Read()) { }
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    static T? Read<T>(string json, JsonSerializerSettings settings, JsonSerializer serializer)
    {
        if (TryParse(json, settings) is { } token)
        {
            using var tree = token.CreateReader();
            return serializer.Deserialize<T>(tree);
        }
        // No token tree: the text reader keeps what it can, member by member.
        serializer.CheckAdditionalContent = true;
        using var text = new JsonTextReader(new StringReader(json));
        return serializer.Deserialize<T>(text);
    }

    static bool IsUnknownMember(IContractResolver resolver, ErrorContext context) =>
        context.Member is string name && context.OriginalObject is { } target
        && resolver.ResolveContract(target.GetType()) is JsonObjectContract { ExtensionDataSetter: null } contract
        && contract.Properties.GetClosestMatchProperty(name) == null;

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
