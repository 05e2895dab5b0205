namespace Lumaro.PostHog;

/// <summary>A failure of the analytics: a snake_case code and a message for people.</summary>
public sealed class PostHogError(string code, string message)
{
    public string Code { get; } = code ?? "";
    public string Message { get; } = message ?? "";

    /// <summary>"configuration_missing: 缺少统计插件配置。"</summary>
    public override string ToString() => Code + ": " + Message;
}
