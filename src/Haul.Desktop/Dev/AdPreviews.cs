using Haul.Engine;
using Haul.Platform;
using Lumaro.Dirichlet;

namespace Haul.Desktop.Dev;

/// <summary>How the desktop's ad stand-ins open for a look: the fake video through the game's ad handler, and the failure dialog.</summary>
static class AdPreviews
{
    /// <summary>Longest wait for the ad service to become ready.</summary>
    const float ReadyTimeout = 10;

    [PanelPreview(typeof(DesktopAdVideoUI), Seconds = 2.2f)]
    static async Task Video()
    {
        double until = Time.realtimeSinceStartupAsDouble + ReadyTimeout;
        await Frame.WaitUntil(() => AdHandler.Ins.Check() || Time.realtimeSinceStartupAsDouble > until);
        AdHandler.Ins.Show("AdPreview", () => TextUI.Ins.Add("奖励已发放"), null);
        await Frame.WaitUntil(() => DesktopAdVideoUI.Ins.Active || Time.realtimeSinceStartupAsDouble > until);
    }

    [PanelPreview(typeof(PopupUI), Variant = "DesktopFailureDialog")]
    static void FailureDialog() => DirichletPlatform.FailureDialog?.Show(InitializationFailureDialog.BuildText(
        new AdError("init_timeout", "initialization timed out after 5000 ms", AdErrorSource.Sdk), retried: true));
}
