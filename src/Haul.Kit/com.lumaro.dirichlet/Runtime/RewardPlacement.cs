namespace Lumaro.Dirichlet;

/// <summary>A rewarded placement of the ad configuration.</summary>
public sealed class RewardPlacement
{
    /// <summary>What requests carry when no reward name is filled in (spelled so).</summary>
    public const string DefaultRewardName = "deflaut";
    public const int DefaultRewardAmount = 1;

    [ConfigLabel("广告位 ID / Space Id [必填]")]
    public long spaceId;

    [ConfigLabel("奖励名称 / Reward Name [可选]")]
    public string rewardName = DefaultRewardName;

    [ConfigLabel("奖励数量 / Reward Amount [可选]")]
    public int rewardAmount = DefaultRewardAmount;

    [ConfigLabel("初始化后预加载 / Preload After Init")]
    public bool preloadAfterInitialization = true;

    [ConfigLabel("首次进入游戏延迟 10 秒 / First Launch Delay")]
    public bool delayPreloadOnFirstLaunch = true;

    [ConfigLabel("当前版本 2 小时内首次启动限制 / First Launch Guard")]
    public bool skipPreloadForRecentBuild;

    /// <summary>
    /// Entry helper for configuration tools: blank gives true with 0 (use the default); otherwise digits only,
    /// 1 to 2^31 − 1.
    /// </summary>
    public static bool TryParseOptionalAmount(string? text, out int amount)
    {
        amount = 0;
        if (string.IsNullOrWhiteSpace(text)) return true;
        if (!DirichletOptions.TryParseMediaId(text, out var value) || value < 1 || value > int.MaxValue) return false;
        amount = (int)value;
        return true;
    }

    /// <summary>What a session copy sends: a blank name becomes "deflaut", an amount of 0 becomes 1.</summary>
    internal void ApplyRequestDefaults()
    {
        if (string.IsNullOrWhiteSpace(rewardName)) rewardName = DefaultRewardName;
        if (rewardAmount == 0) rewardAmount = DefaultRewardAmount;
    }
}
