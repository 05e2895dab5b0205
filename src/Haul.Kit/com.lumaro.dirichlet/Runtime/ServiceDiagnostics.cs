using System.Globalization;

namespace Lumaro.Dirichlet;

/// <summary>A snapshot of what the ad service waits for and for how long.</summary>
public sealed class ServiceDiagnostics
{
    public OperationStage Stage { get; init; }
    public double StageElapsedSeconds { get; init; }
    public double OperationElapsedSeconds { get; init; }
    public string Placement { get; init; } = "";
    public string AdScenario { get; init; } = "";
    public int InitializationAttempt { get; init; }

    /// <summary>The stage has lasted past its threshold (120 s while showing, 30 s otherwise); nothing unlocks it.</summary>
    public bool IsLongWaiting { get; init; }

    /// <summary>How long the stage has lasted past its threshold; 0 until then.</summary>
    public double SecondsPastLongWait { get; init; }

    /// <summary>A one-line Chinese summary.</summary>
    public override string ToString()
    {
        var text = StageText(Stage) + string.Format(CultureInfo.InvariantCulture, " · 阶段 {0:F0}s / 总计 {1:F0}s", StageElapsedSeconds, OperationElapsedSeconds);
        if (Placement.Length > 0) text += " / " + Placement;
        if (AdScenario.Length > 0) text += " / " + AdScenario;
        if (IsLongWaiting) text += " · 等待较久，请检查设备日志（未自动解锁）";
        return text;
    }

    static string StageText(OperationStage stage) => stage switch
    {
        OperationStage.WaitingPermissions => "等待权限结果",
        OperationStage.InitializingSdk => "等待 SDK 初始化",
        OperationStage.LoadingReward => "等待广告加载/展示",
        OperationStage.ShowingReward => "广告展示中，等待关闭",
        _ => "空闲",
    };
}
