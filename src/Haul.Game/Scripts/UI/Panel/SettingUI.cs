using System.Text;
using Haul.Engine.Platform;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The settings popup: music and sound volume and switches, the appraisal shortcut, the chat group, the log viewer,
/// the ad-download cache cleaner and, during a run, ending the run.
/// </summary>
public sealed class SettingUI : UIPanel<SettingUI>
{
    public const string ReportText = "即将打开日志报告面板（该面板用于配合开发人员定位bug,如果不慎打开可点击右上角关闭，找不到关闭按钮请重进游戏），是否继续？";
    public const string ExitText = "选择结束本局游戏，背包内所有物品将全部丢失，是否确定立即结束？";

    /// <summary>Download folders of the ad networks under the persistent data folder, with their labels.</summary>
    static readonly (string Folder, string Label, bool InCache)[] AdFolders =
    [
        ("ksadsdk", "快手,", false),
        ("mb", " mtg,", false),
        ("TTCache", " TTCache,", false),
        ("Download", " 穿山甲及其他,", false),
        ("com_qq_e_download", " 优量汇,", true),
        ("sigmob/SigDownload", " sigmob,", true),
        ("bddownload", " bbd,", false),
        ("bddownload", " bbd,", true),
        ("baidu", " baidu,", false),
        ("baidu", " baidu,", true),
        ("pangle_com.byted.pangle", " 穿山甲,", false),
        ("pangle_com.byted.pangle", " 穿山甲,", true),
    ];

    [AutoBind] Button _btnBlack = null!;
    [AutoBind] Slider _sliderBGM = null!;
    [AutoBind] Toggle _toggleBGM = null!;
    [AutoBind] Slider _sliderFX = null!;
    [AutoBind] Toggle _toggleFX = null!;
    [AutoBind] Button _btnExit = null!;
    [AutoBind] Button _btnQQ = null!;
    [AutoBind] Button _btnReport = null!;
    [AutoBind] Button _btnAdCache = null!;
    [AutoBind] Toggle _skipEntryCheck = null!;

    LogViewer? _reporter;

    public override UILayer Layer => UILayer.Popup;

    protected override void OnBind()
    {
        this.AutoBind();
        _reporter = SceneObject.FindFirstObjectByType<LogViewer>();
        _btnBlack.onClick.AddListener(Close);
        _sliderBGM.onValueChanged.AddListener(v => { if (AudioMgr.Ins is { } audio) audio.BGMVolume = v; });
        _sliderFX.onValueChanged.AddListener(v => { if (AudioMgr.Ins is { } audio) audio.SoundVolume = v; });
        _toggleBGM.onValueChanged.AddListener(on =>
        {
            if (AudioMgr.Ins is { } audio) audio.EnableBgm = on;
            Dim(_sliderBGM, on);
        });
        _toggleFX.onValueChanged.AddListener(on =>
        {
            if (AudioMgr.Ins is { } audio) audio.EnableSound = on;
            Dim(_sliderFX, on);
        });
        _skipEntryCheck.onValueChanged.AddListener(on => SaveData.Ins.SkipEntryCheck = on);
        _btnQQ.onClick.AddListener(() => QQHandler.CallJoinQQGroup(WebData.Ins.QCode()));
        _btnReport.onClick.AddListener(() => PopupUI.Ins.Set("提示", ReportText, () => _reporter?.Show()));
        _btnAdCache.onClick.AddListener(() => TrueClearApk());
        _btnExit.onClick.AddListener(() =>
        {
            PopupUI.Ins.Set("提示", ExitText, EndRun);
            Close();
        });
    }

    protected override void OnOpen()
    {
        if (AudioMgr.Ins is { } audio)
        {
            _sliderBGM.SetValueWithoutNotify(audio.BGMVolume);
            _sliderFX.SetValueWithoutNotify(audio.SoundVolume);
            _toggleBGM.SetIsOnWithoutNotify(audio.EnableBgm);
            _toggleFX.SetIsOnWithoutNotify(audio.EnableSound);
            Dim(_sliderBGM, audio.EnableBgm);
            Dim(_sliderFX, audio.EnableSound);
        }
        _skipEntryCheck.SetIsOnWithoutNotify(SaveData.Ins.SkipEntryCheck);
        _btnExit.sceneObject.SetActive(Game.Ins is { isGame: true });
    }

    // Writes the whole record, so the appraisal shortcut is kept as well.
    protected override void OnClose() => AudioMgr.Ins?.Save();

    static void Dim(Slider slider, bool on)
    {
        if (slider.GetComponent<CanvasGroup>() is { } group) group.alpha = on ? 1f : 0.5f;
    }

    /// <summary>
    /// Ends the run as a lost one, as if its countdown had run out: the elapsed time is set to the limit and the
    /// failure exit is asked for at once (the run screens ask only while the countdown is below zero, and a
    /// countdown of exactly 0 would wait there for ever while the run clock stands).
    /// </summary>
    static void EndRun()
    {
        if (Game.Ins is not { isGame: true } game) return;
        game.runTime = game.findTimeMax;
        EnterMapUI.Ins.ExitMap(false);
    }

    /// <summary>
    /// Deletes the sub-folders of the cache folder and the ad networks' download folders under the data and cache
    /// folders (never the records), and shows what went, and what could not be deleted, in a dialog.
    /// </summary>
    public static string TrueClearApk()
    {
        var report = ClearAdCaches(AppFolders.TemporaryCachePath, AppFolders.PersistentDataPath);
        PopupUI.Ins.Set("提示", report, null);
        return report;
    }

    /// <summary>The cleaning itself, over the given folders; returns the dialog's text.</summary>
    public static string ClearAdCaches(string cacheFolder, string dataFolder)
    {
        var failed = new List<string>();
        bool TryDelete(string root, string folder, string label)
        {
            try { return AppCacheCleaner.DeleteInside(root, folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Log.Warning($"[SettingUI] {folder} not cleared: {e.Message}");
                failed.Add(label.Trim(' ', ','));
                return false;
            }
        }

        Log.Info("目标缓存路径为：" + cacheFolder);
        var first = new StringBuilder("已清除的缓存文件夹有：");
        foreach (var name in AppCacheCleaner.SubFolders(cacheFolder))
            if (TryDelete(cacheFolder, name, name)) first.Append(name).Append(',');

        Log.Info("目标持久路径为：" + dataFolder);
        var second = new StringBuilder("已清除的Apk有：");
        foreach (var (folder, label, inCache) in AdFolders)
            if (TryDelete(inCache ? cacheFolder : dataFolder, folder, label)) second.Append(label);

        var text = first + "\n" + second;
        if (failed.Count > 0) text += "\n未能清除：" + string.Join(",", failed.Distinct());
        return text;
    }
}
