using System.Globalization;

namespace Lumaro.Dirichlet;

public sealed partial class TvDirichletSDK
{
    readonly IInitialPreloadEnvironment preloadEnvironment;
    bool preloadInvoked;
    IDisposable? pendingPreload;
    int preloadGeneration;

    /// <summary>True once the backend preload was called in this service's life.</summary>
    public bool WasPreloadInvoked => preloadInvoked;

    /// <summary>
    /// The first-launch guard, on the session copy: a first launch less than two hours after the build skips the
    /// permission step and the preload and restricts start-up privacy data. Returns the text to log, or null.
    /// </summary>
    string? ApplyStartupRestrictions()
    {
        var placement = configuration?.Reward;
        if (placement is not { preloadAfterInitialization: true, skipPreloadForRecentBuild: true }) return null;
        try
        {
            if (!preloadEnvironment.IsFirstLaunch) return null;
            if (!InitialPreloadEnvironment.IsRestrictedEntry(preloadEnvironment.BuildUtcSeconds, preloadEnvironment.LaunchUtcSeconds, out var reason))
                return null;
            var version = preloadEnvironment.AppVersion;
            configuration!.requestPermissionsBeforeInitialization = false;
            configuration.restrictStartupPrivacy = true;
            placement.preloadAfterInitialization = false;
            return "当前版本 " + version + "：" + reason + "；本次不主动预加载或申请权限，alist/isCanUsePhoneState 关闭";
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Right after the vendor reported success: preload at once, or 10 s later on a first launch.</summary>
    void PrepareInitialPreload()
    {
        var placement = configuration?.Reward;
        if (placement is not { preloadAfterInitialization: true } || preloadInvoked) return;
        try
        {
            if (placement.delayPreloadOnFirstLaunch && preloadEnvironment.IsFirstLaunch)
            {
                int generation = ++preloadGeneration;
                pendingPreload = preloadEnvironment.Delay(InitialPreloadEnvironment.FirstLaunchDelaySeconds, () =>
                {
                    if (retired || generation != preloadGeneration || Initialization != InitializationState.Ready) return;
                    pendingPreload = null;
                    preloadGeneration++;
                    InvokePreload(placement, "首次启动延迟 10 秒后", out _);
                });
                Log("首次启动：初始化预加载延迟 10 秒，SDK 已就绪，可直接播放广告");
            }
            else
            {
                InvokePreload(placement, "初始化成功后", out _);
            }
        }
        catch (Exception e)
        {
            Log("无法安排初始化预加载，已跳过：" + e.Message);
        }
    }

    void InvokePreload(RewardPlacement placement, string reason, out string message)
    {
        try
        {
            backend.Preload(placement, userId);
            preloadInvoked = true;
            message = "已调用预加载接口；提交结果及缓存是否就绪未知";
        }
        catch (Exception e)
        {
            message = "预加载调用异常：" + e.Message;
        }
        Log(placement.spaceId.ToString(CultureInfo.InvariantCulture) + " / " + reason + "：" + message);
    }

    /// <summary>On every accepted request and on retirement: a delayed preload that has not run never will.</summary>
    void CancelPendingPreload()
    {
        preloadGeneration++;
        var pending = pendingPreload;
        pendingPreload = null;
        if (pending != null) Guard(pending.Dispose);
    }
}
