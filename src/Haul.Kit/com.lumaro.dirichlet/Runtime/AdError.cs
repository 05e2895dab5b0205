namespace Lumaro.Dirichlet;

/// <summary>A failure of the ad service: who raised it, a snake_case code and a message for people.</summary>
public sealed class AdError(string code, string message, AdErrorSource source)
{
    public AdErrorSource Source { get; } = source;
    public string Code { get; } = code ?? "";
    public string Message { get; } = message ?? "";

    /// <summary>"Plugin / configuration_missing: 缺少广告插件配置。"</summary>
    public override string ToString() => Source + " / " + Code + ": " + Message;
}
