using Newtonsoft.Json;

namespace Haul;

/// <summary>The shared JSON settings of records, the catalogue and log lines.</summary>
public static class Serialize
{
    /// <summary>Nulls ignored; member errors logged at error level and skipped.</summary>
    public static readonly JsonSerializerSettings Settings = SettingsBase(null);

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

    public static string ToJson(object? obj) => JsonConvert.SerializeObject(obj, Settings);

    public static string ToJson<T>(T obj) => JsonConvert.SerializeObject(obj, typeof(T), Settings);

    public static T? FromJson<T>(string json, JsonSerializerSettings? settings = null) =>
        JsonConvert.DeserializeObject<T>(json, settings ?? Settings);

    public static void FromJsonOverwrite(object target, string json, JsonSerializerSettings? settings = null) =>
        JsonConvert.PopulateObject(json, target, settings ?? Settings);
}
