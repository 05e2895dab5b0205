using Haul.Engine;

namespace Lumaro.Dirichlet;

/// <summary>
/// The final-failure dialog: builds the player's text and shows it in the platform's dialog
/// (<see cref="DirichletPlatform.FailureDialog"/>). Exceptions reach the caller, which guards them.
/// </summary>
public sealed class InitializationFailureDialog : IInitializationFailureDialog
{
    public void Show(AdError error, bool retried)
    {
        var text = BuildText(error, retried);
        var view = DirichletPlatform.FailureDialog;
        if (view == null) Log.Warning("[TvDirichlet] " + text);
        else view.Show(text);
    }

    public void Dismiss() => DirichletPlatform.FailureDialog?.Dismiss();

    /// <summary>The dialog text for <paramref name="error"/>; time-outs are named as such.</summary>
    public static string BuildText(AdError? error, bool retried)
    {
        var code = string.IsNullOrWhiteSpace(error?.Code) ? "init_error" : error.Code;
        var message = error?.Message ?? "";
        var reason = string.IsNullOrWhiteSpace(message) ? "SDK 未提供具体原因" : message.Trim();
        if (IsTimeout(error?.Code ?? "", message)) reason = "初始化超时（" + reason + "）";
        return (retried ? "已自动重试一次，广告服务仍未初始化成功。" : "广告服务未初始化成功。")
            + "\n\n原因：" + reason + "\n错误码：" + code
            + "\n\n当前无法观看广告获取奖励（可截图并加入 Q 群联系管理员反馈），但仍可继续游戏。";
    }

    static bool IsTimeout(string code, string message) =>
        code.Contains("timeout", StringComparison.OrdinalIgnoreCase)
        || message.Contains("timed out", StringComparison.OrdinalIgnoreCase)
        || message.Contains("timeout", StringComparison.OrdinalIgnoreCase)
        || message.Contains("超时", StringComparison.Ordinal);
}
