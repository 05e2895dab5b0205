/*
 * Opens the settings popup on the game scene and checks both directions between its controls and
 * AudioMgr, then what closing writes to the save record. The constructor installs the recording
 * audio first and keeps the AudioMgr found afterwards, which the tests set and read directly. Two
 * further tests follow buttons that ask through PopupUI before they act: the log report and ending
 * a run. They wait for the popup, step one frame and click its OK button.
 */
using Haul.Engine;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Home;

/// <summary>The settings popup on the game scene: its controls follow and change the sound settings, which persist.</summary>
public sealed class SettingScreenTests : PanelTest
{
    readonly AudioMgr _audio;

    public SettingScreenTests()
    {
        // Installing comes before AudioMgr.Ins is read, so the field holds the instance in place
        // after the installation.
        RecordingAudio.Install();
        _audio = AudioMgr.Ins!;
    }

    /// <summary>
    /// Paths start below the popup's Dialog node, so callers leave that part out.
    /// </summary>
    SceneObject Node(string path) => SettingUI.Ins.Go!.transform.Find("Dialog/" + path)!.sceneObject;
    T At<T>(string path) where T : class => Node(path).GetComponent<T>()!;

    SettingUI Open()
    {
        var panel = OpenLoaded<SettingUI>();
        Host.Step();
        return panel;
    }

    [Fact]
    public void On_open_the_controls_show_the_settings_without_changing_them_and_the_end_button_only_during_a_run()
    {
        (_audio.BGMVolume, _audio.SoundVolume, _audio.EnableBgm, _audio.EnableSound) = (0.3f, 0.8f, false, true);
        Haul.SaveData.Ins.SkipEntryCheck = true;
        Open();

        Assert.Equal(0.3f, At<Slider>("Music/@SliderBGM").value, 3);
        Assert.Equal(0.8f, At<Slider>("Sound/@SliderFX").value, 3);
        Assert.Equal((false, true, true), (At<Toggle>("Music/@ToggleBGM").isOn, At<Toggle>("Sound/@ToggleFX").isOn, At<Toggle>("Appraisal/@SkipEntryCheck").isOn));
        // A slider is dimmed to half alpha while its switch is off: music is off here and gives
        // 0.5, sound is on and gives 1.
        Assert.Equal((0.5f, 1f), (At<CanvasGroup>("Music/@SliderBGM").alpha, At<CanvasGroup>("Sound/@SliderFX").alpha));
        // Filling a slider or toggle from code can raise its change event. Reading the settings
        // back shows that opening did not overwrite the stored volume or switch music on.
        Assert.Equal((0.3f, false), (_audio.BGMVolume, _audio.EnableBgm));
        Assert.False(Node("@BtnExit").activeSelf);

        // The popup is closed and opened again after the run flag changes, so the end button is
        // judged on a fresh opening.
        SettingUI.Ins.Close();
        Game.Ins!.isGame = true;
        Open();
        Assert.True(Node("@BtnExit").activeSelf);
    }

    [Fact]
    public void Sliders_and_switches_change_the_sound_at_once_and_closing_writes_them_with_the_appraisal_switch()
    {
        Open();
        At<Slider>("Music/@SliderBGM").value = 0.25f;
        At<Slider>("Sound/@SliderFX").value = 0.75f;
        Ui.Click(Node("Sound/@ToggleFX"));
        Ui.Click(Node("Appraisal/@SkipEntryCheck"));
        // These are read while the popup is still open, so the sound changes do not wait for
        // closing.
        Assert.Equal((0.25f, 0.75f, false), (_audio.BGMVolume, _audio.SoundVolume, _audio.EnableSound));
        Assert.Equal(0.5f, At<CanvasGroup>("Sound/@SliderFX").alpha);

        Ui.Click(new Vector2(540, 60)); // on the dim below the dialog
        Assert.False(SettingUI.Ins.Active);
        // Loading again checks what closing wrote and not just the live settings. Music was never
        // switched, so its flag must still be true beside the four changed values.
        var saved = Haul.SaveData.Load();
        Assert.Equal((0.25f, 0.75f, true, false, true), (saved.BgmVolume, saved.SoundVolume, saved.EnableBgm, saved.EnableSound, saved.SkipEntryCheck));
    }

    [Fact]
    public void The_log_report_asks_first_then_shows_the_latest_log_lines_until_closed()
    {
        // Logged before the popup opens, so the line is already there when the viewer collects its
        // text.
        Log.Info("[Test] a line to find");
        Open();
        Ui.Click(Node("@BtnReport"));
        Assert.True(Host.RunUntil(() => PopupUI.Ins.IsActive));
        Assert.Equal(SettingUI.ReportText, PopupUI.Ins.Content);
        Host.Step();
        Ui.Click(PopupUI.Ins.Go!.transform.Find("Dialog/@BtnOk")!.sceneObject);

        var viewer = SceneObject.FindFirstObjectByType<LogViewer>()!;
        Assert.True(viewer.IsShown);
        Assert.Contains("[Test] a line to find", viewer.text!.text);
        Host.Step();
        Ui.Click(viewer.close!.sceneObject);
        Assert.False(viewer.IsShown);
    }

    [Fact]
    public void Ending_a_run_closes_the_settings_asks_and_then_spends_the_runs_whole_time()
    {
        var game = Game.Ins!;
        game.isGame = true;
        game.runScale = 0; // the run clock stands (an ad container's prompt): the countdown alone would never run out
        Open();
        Ui.Click(Node("@BtnExit"));
        // The settings popup must be gone before the question is waited for; the two are not meant
        // to stand open together.
        Assert.False(SettingUI.Ins.Active);
        Assert.True(Host.RunUntil(() => PopupUI.Ins.IsActive));
        Assert.Equal(SettingUI.ExitText, PopupUI.Ins.Content);
        Host.Step();
        Ui.Click(PopupUI.Ins.Go!.transform.Find("Dialog/@BtnOk")!.sceneObject);

        Assert.Equal(game.findTimeMax, game.runTime);
    }
}
