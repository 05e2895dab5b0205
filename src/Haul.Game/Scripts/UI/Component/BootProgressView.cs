using System.Globalization;
using Haul.Engine.UI;
using Status = Haul.GameSetup.PackageInitializationStatus;

namespace Haul;

/// <summary>The boot screen: what the start-up is doing, and a bar that fills as the package update moves on; it follows <see cref="setup"/>.</summary>
public sealed class BootProgressView : Behaviour
{
    public GameSetup? setup;
    public Label? status;
    /// <summary>The bar's fill, stretched from the left edge to the progress.</summary>
    public RectTransform? fill;
    public Label? percent;

    float _shown = -1;
    string _text = "";

    /// <summary>Fill of the bar before the download, per status (the download itself runs from the third to the last step).</summary>
    static readonly float[] Steps = [0.04f, 0.1f, 0.16f, 0.22f, 0.22f, 1f];

    /// <summary>The bar's fill 0..1 for a status and, while downloading, the download's own progress.</summary>
    public static float ProgressOf(Status s, float download) =>
        s == Status.DownloadingResources ? Steps[(int)s] + (Steps[^1] - Steps[(int)s]) * 0.95f * download : Steps[(int)s];

    /// <summary>The line under the bar.</summary>
    public static string TextOf(Status s, long doneBytes, long totalBytes, bool failed) => failed
        ? "资源更新失败，使用本地资源"
        : s switch
        {
            Status.InitializingPackage => "正在初始化资源…",
            Status.GettingVersion => "正在获取资源版本…",
            Status.UpdatingManifest => "正在更新资源清单…",
            Status.CheckingUpdate => "正在检查更新…",
            Status.DownloadingResources => string.Format(CultureInfo.InvariantCulture, "正在下载资源 {0:F2} / {1:F2} MB", doneBytes / 1048576.0, totalBytes / 1048576.0),
            _ => "正在进入游戏…",
        };

    protected override void Update()
    {
        if (setup == null) return;
        var d = setup.Download;
        Show(setup.Status, d.CurrentDownloadBytes, d.TotalDownloadBytes, d.Progress, setup.UpdateFailed);
    }

    /// <summary>Shows a state of the start-up (the boot component's, or any for a picture of the screen).</summary>
    public void Show(Status s, long doneBytes, long totalBytes, float download, bool failed)
    {
        float p = failed ? 1f : ProgressOf(s, download);
        var text = TextOf(s, doneBytes, totalBytes, failed);
        if (text != _text && status != null) status.text = _text = text;
        if (p == _shown) return;
        _shown = p;
        if (fill != null) fill.anchorMax = new Vector2(p, fill.anchorMax.y);
        if (percent != null) percent.text = ((int)MathF.Round(p * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
