/*
 * Checks the development command-line options and the registry of panels. The option tests feed
 * argument arrays to LaunchOptions.Parse, which returns options and a null error, or null and an
 * error text. The panel test reflects over the game's and the desktop's assemblies, so a new
 * concrete UIPanel subclass fails it until PanelRegistry has an entry for it.
 */
using Haul.Desktop.Dev;

namespace Haul.Desktop.Tests.Headless;

public sealed class DevOptionsTests
{
    [Fact]
    public void Development_options_run_the_game_scene_and_shots_default_to_the_richest_fixture()
    {
        // The lower-case popupui comes back as PopupUI, and the game scene is chosen although no
        // --scene is given.
        var open = LaunchOptions.Parse(["--open", "popupui", "--fixture", "fresh", "--frames", "30", "--screenshot", "p.png"], out var error)!;
        Assert.Null(error);
        Assert.Equal(("PopupUI", "fresh", GameStart.SceneName), (open.Open, open.Fixture, open.Scene));

        var shots = LaunchOptions.Parse(["--shots", "out"], out error)!;
        Assert.Null(error);
        Assert.Equal(("out", GameStart.SceneName), (shots.ShotsDir, shots.Scene));
        Assert.Equal(SaveFixtures.Names.Contains("rich") ? "rich" : SaveFixtures.Names[0], shots.Fixture);

        Assert.Null(LaunchOptions.Parse(["--scene", "Gallery"], out _)!.Open);
    }

    /// <summary>
    /// Covers a missing value, unknown names, and pairs that exclude each other: --shots with
    /// --frames or --open, --fixture with --data-dir, --open with --scene.
    /// </summary>
    [Theory]
    [InlineData("--open")]
    [InlineData("--open", "NoSuchUI")]
    [InlineData("--fixture", "nowhere")]
    [InlineData("--shots")]
    [InlineData("--shots", "out", "--frames", "10")]
    [InlineData("--shots", "out", "--open", "PopupUI")]
    [InlineData("--fixture", "fresh", "--data-dir", "mine")]
    [InlineData("--open", "PopupUI", "--scene", "Gallery")]
    public void Bad_development_options_are_rejected(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Every_panel_class_of_the_game_and_the_desktop_stand_ins_is_registered_with_a_way_to_open_it()
    {
        var panels = new[] { typeof(UI.UIPanel).Assembly, typeof(Haul.Platform.DesktopAdVideoUI).Assembly }.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsAbstract && typeof(UI.UIPanel).IsAssignableFrom(t)).Select(t => t.Name).Order().ToList();
        // Distinct is needed because one type may have several entries, such as PopupUI and
        // PopupUI.DesktopFailureDialog.
        Assert.Equal(panels, PanelRegistry.All.Select(e => e.Type.Name).Distinct().Order());
        Assert.All(PanelRegistry.All, e => Assert.StartsWith(e.Type.Name, e.Name, StringComparison.Ordinal));
        Assert.Contains("PopupUI", panels);
        Assert.Contains("DesktopAdVideoUI", panels);
        Assert.Same(PanelRegistry.Find("popupui"), PanelRegistry.Find("PopupUI"));
        Assert.Equal(typeof(PopupUI), PanelRegistry.Find("PopupUI.DesktopFailureDialog")!.Type);
    }
}
