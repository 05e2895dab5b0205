using Haul.Engine;
using Haul.Engine.Input;
using Lumaro.Dirichlet;

namespace Haul.Platform;

/// <summary>
/// One fake rewarded video on the desktop, on its own object kept across scene loads: reported shown when it
/// opens (the frame after the request), rewarded after <see cref="DesktopAdBackend.RewardSeconds"/> of real time,
/// closed when the player closes it (earlier: no reward); the key F while it plays makes it fail.
/// </summary>
public sealed class DesktopAdPlayback : Behaviour
{
    public const string ObjectName = "DesktopAdVideo";

    RewardPlacement placement = new();
    BackendCallbacks? callbacks;
    IDesktopAdView? view;
    double openedAt;
    bool opened, rewarded, ended;

    internal static DesktopAdPlayback Start(RewardPlacement placement, BackendCallbacks callbacks, IDesktopAdView? view)
    {
        var holder = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(holder);
        var playback = holder.AddComponent<DesktopAdPlayback>();
        playback.placement = placement;
        playback.callbacks = callbacks;
        playback.view = view;
        return playback;
    }

    public string Title => "激励视频 · 广告位 " + placement.spaceId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Real seconds until the reward; 0 once it was granted.</summary>
    public double SecondsLeft => opened ? Math.Max(0, DesktopAdBackend.RewardSeconds - (Time.realtimeSinceStartupAsDouble - openedAt)) : DesktopAdBackend.RewardSeconds;

    public bool IsRewarded => rewarded;

    /// <summary>Open and not yet closed or failed.</summary>
    public bool IsPlaying => opened && !ended;

    protected override void Update()
    {
        if (ended || callbacks == null) return;
        if (!opened)
        {
            opened = true;
            openedAt = Time.realtimeSinceStartupAsDouble;
            view?.Open(this);
            callbacks.Shown();
            return;
        }
        if (Input.GetKeyDown(KeyCode.F))
        {
            End();
            callbacks.Failed(new AdError("desktop_video_failed", "模拟的视频播放失败（按下 F）", AdErrorSource.Sdk));
            return;
        }
        if (!rewarded && SecondsLeft <= 0)
        {
            rewarded = true;
            callbacks.Reward(true, placement.rewardName, placement.rewardAmount, 0, "");
        }
    }

    /// <summary>The player closes the video.</summary>
    public void Close()
    {
        if (ended || callbacks == null) return;
        End();
        callbacks.Closed();
    }

    void End()
    {
        ended = true;
        view?.Close();
        SceneObject.Destroy(sceneObject);
    }

    /// <summary>Torn down from outside (the game quits): the request still ends, as a close.</summary>
    protected override void OnDestroy()
    {
        if (ended || callbacks == null) return;
        ended = true;
        view?.Close();
        callbacks.Closed();
    }
}
