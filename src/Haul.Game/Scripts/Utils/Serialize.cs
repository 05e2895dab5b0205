using System.Reflection;
using Newtonsoft.Json;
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

    public static T? FromJson<T>(string json, JsonSerializerSettings? settings = null) =>
        JsonConvert.DeserializeObject<T>(json, settings ?? Settings);

    public static void FromJsonOverwrite(object target, string json, JsonSerializerSettings? settings = null) =>
        JsonConvert.PopulateObject(json, target, settings ?? Settings);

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
