using System.Globalization;
using Haul.Engine;

namespace Lumaro.Dirichlet;

/// <summary>
/// The ad configuration as a plain record: the fields of <see cref="DirichletConfig"/> with their defaults,
/// validation and the session copy the service works on.
/// </summary>
public class DirichletOptions
{
    public const int DefaultInitializationTimeoutSeconds = 5;
    public const int MinInitializationTimeoutSeconds = 5;
    public const int MaxInitializationTimeoutSeconds = 30;
    public const int CurrentSchema = 3;

    public int schemaVersion = CurrentSchema;
    public string? configurationRelease;

    /// <summary>Marks an asset as the project configuration; only such assets are selected.</summary>
    public bool unifiedConfig;

    /// <summary>Set on the session copy by the first-launch guard; passed to the vendor bridge.</summary>
    [NonSerialized] public bool restrictStartupPrivacy;

    /// <summary>True on session copies, which are never selected as the project configuration.</summary>
    [NonSerialized] public bool isSessionSnapshot;

    [ConfigLabel("媒体 ID / Media Id [必填]")]
    public long mediaId;

    [ConfigLabel("媒体名称 / Media Name [必填]")]
    public string? mediaName;

    /// <summary>Secret issued by the ad network; letters and digits only. Never logged or shown.</summary>
    [ConfigLabel("媒体密钥 / Media Key [必填]")]
    public string? mediaKey;

    [ConfigLabel("调试日志 / Debug Logging [可选]")]
    public bool debugLogging;

    [ConfigLabel("摇一摇 / Shake Enabled")]
    public bool shakeEnabled = true;

    [ConfigLabel("初始化超时（秒）/ Initialization Timeout [可选]")]
    public int initializationTimeoutSeconds = DefaultInitializationTimeoutSeconds;

    [ConfigLabel("初始化失败弹窗 / Initialization Failure Dialog [可选]")]
    public bool showInitializationFailureDialog = true;

    /// <summary>The rewarded placements (header "激励广告位"); exactly one is valid.</summary>
    public List<RewardPlacement> rewarded = new();

    [ConfigLabel("初始化前申请权限并等待结果 / Request Permissions Before Init")]
    public bool requestPermissionsBeforeInitialization;

    [ConfigLabel("允许使用地理位置 / Allow Location")]
    public bool allowLocation = true;

    [ConfigLabel("允许使用电话状态 / Allow Phone State")]
    public bool allowPhoneState = true;

    [ConfigLabel("允许使用 Wi-Fi 状态 / Allow Wi-Fi State")]
    public bool allowWifiState = true;

    [ConfigLabel("允许使用 MAC 地址 / Allow MAC Address")]
    public bool allowMacAddress = true;

    [ConfigLabel("允许使用 BSSID / Allow BSSID")]
    public bool allowBssid = true;

    [ConfigLabel("允许使用 SSID / Allow SSID")]
    public bool allowSsid = true;

    [ConfigLabel("允许使用传感器 / Allow Sensors")]
    public bool allowSensor = true;

    [ConfigLabel("允许写入外部存储 / Allow External Storage Write")]
    public bool allowWriteExternal = true;

    [ConfigLabel("允许使用 OAID / Allow OAID")]
    public bool allowOaid = true;

    [ConfigLabel("允许获取应用安装列表 / Allow App List")]
    public bool allowAppList = true;

    [ConfigLabel("允许获取 Android ID / Allow Android ID")]
    public bool allowAndroidId = true;

    /// <summary>The single placement when the list holds exactly one, else null.</summary>
    public RewardPlacement? Reward => rewarded is { Count: 1 } ? rewarded[0] : null;

    /// <summary>Options for <paramref name="config"/>; null for a null asset.</summary>
    public static DirichletOptions? FromLegacy(DirichletConfig? config) => config == null ? null : FromJson(JsonUtility.ToJson(config));

    /// <summary>A new record with the defaults, overwritten by <paramref name="json"/>.</summary>
    public static DirichletOptions FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json) || json.Trim() == "null") throw new ArgumentException("广告配置内容为空。", nameof(json));
        var options = new DirichletOptions();
        JsonUtility.FromJsonOverwrite(json, options);
        return options;
    }

    /// <summary>The defaults with one default placement.</summary>
    public static DirichletOptions Defaults()
    {
        var options = new DirichletOptions();
        options.rewarded.Add(new RewardPlacement());
        return options;
    }

    /// <summary>Digits 0–9 only, no sign, spaces or separators, within 64 bits; "007" is 7.</summary>
    public static bool TryParseMediaId(string? text, out long value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
            if (c is < '0' or > '9') return false;
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Checks the fields in order; the first failing check gives <paramref name="error"/>.</summary>
    public bool Validate(out string? error)
    {
        error = ValidationError();
        return error == null;
    }

    string? ValidationError()
    {
        if (schemaVersion != CurrentSchema) return "不支持的配置版本，请使用匹配的插件版本";
        if (mediaId <= 0) return "媒体 ID 必须为大于 0 的纯数字整数";
        if (string.IsNullOrWhiteSpace(mediaName)) return "请填写媒体名称";
        if (!IsMediaKey(mediaKey)) return "媒体密钥 Media Key 必填，且只能包含英文字母 A–Z、a–z 和数字 0–9";
        if (initializationTimeoutSeconds is < MinInitializationTimeoutSeconds or > MaxInitializationTimeoutSeconds)
            return "初始化超时必须为 5–30 秒的整数";
        if (rewarded is not { Count: 1 }) return "必须且只能配置一个激励广告位";
        var placement = rewarded[0];
        if (placement == null || placement.spaceId <= 0) return "请填写激励广告位的广告位 ID";
        if (placement.rewardAmount < 0) return "奖励数量填写时必须为大于 0 的整数";
        return null;
    }

    static bool IsMediaKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        foreach (char c in key)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// A session copy: the serialized fields plus <see cref="restrictStartupPrivacy"/>, marked as a snapshot,
    /// with every placement's blank name and zero amount replaced by the defaults.
    /// </summary>
    public virtual DirichletOptions Snapshot() => CopyInto(new DirichletOptions());

    /// <summary>Overwrites <paramref name="copy"/> with this record as a snapshot and returns it.</summary>
    protected T CopyInto<T>(T copy) where T : DirichletOptions
    {
        JsonUtility.FromJsonOverwrite(JsonUtility.ToJson(this), copy);
        copy.isSessionSnapshot = true;
        copy.restrictStartupPrivacy = restrictStartupPrivacy;
        foreach (var placement in copy.rewarded)
            placement?.ApplyRequestDefaults();
        return copy;
    }

    /// <summary>Marks the record as written for the current layout and release.</summary>
    public void StampCurrentVersion()
    {
        schemaVersion = CurrentSchema;
        configurationRelease = TvDirichletSDK.Release;
    }
}
