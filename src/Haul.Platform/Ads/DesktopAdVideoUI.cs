using System.Globalization;
using Haul.Engine.UI;
using UI;

namespace Haul.Platform;

/// <summary>
/// The desktop's fake rewarded video on the top layer: the placement as its title, a countdown and progress bar
/// to the reward, and a close button. Closing the panel closes the video.
/// </summary>
public sealed class DesktopAdVideoUI : UIPanel<DesktopAdVideoUI>, IDesktopAdView
{
    [AutoBind] Button _btnBlack = null!;
    [AutoBind] Label _title = null!;
    [AutoBind] Label _countdown = null!;
    [AutoBind] Image _progress = null!;
    [AutoBind] Button _btnClose = null!;

    DesktopAdPlayback? _playback;
    int _shownSeconds = -1;

    public override UILayer Layer => UILayer.Top;

    /// <summary>The video shown now, if any.</summary>
    public DesktopAdPlayback? Playback => _playback;

    protected override void OnBind()
    {
        this.AutoBind();
        _btnClose.onClick.AddListener(() => _playback?.Close());
        _btnBlack.onClick.AddListener(() => { }); // the video takes every press meant for the game below
    }

    protected override void OnOpen()
    {
        _shownSeconds = -1;
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    protected override void OnClose()
    {
        var playback = _playback;
        _playback = null;
        if (playback is { IsPlaying: true }) playback.Close();
    }

    void Refresh()
    {
        if (_playback == null) return;
        _title.text = _playback.Title;
        double left = _playback.SecondsLeft;
        _progress.fillAmount = (float)(1 - left / DesktopAdBackend.RewardSeconds);
        int seconds = _playback.IsRewarded ? 0 : (int)Math.Ceiling(left);
        if (!UtilExtend.Change(ref _shownSeconds, seconds)) return;
        _countdown.text = seconds > 0
            ? seconds.ToString(CultureInfo.InvariantCulture) + " 秒后获得奖励"
            : "奖励已到账，可以关闭";
    }

    void IDesktopAdView.Open(DesktopAdPlayback playback)
    {
        _playback = playback;
        if (IsActive) OnOpen();
        else Open();
    }

    void IDesktopAdView.Close()
    {
        _playback = null;
        Close();
    }
}
