using Haul.Engine;
using Haul.Engine.Platform;
using Haul.Engine.Rendering;

namespace Haul.Desktop.Dev;

/// <summary>
/// "--shots DIR": pictures the boot screen, then opens every panel in turn, writes DIR/&lt;PanelClass&gt;.png and a
/// labelled contact sheet DIR/index.png, then quits.
/// </summary>
public static class ShotRunner
{
    /// <summary>Longest wait for a panel to be opened and its template read.</summary>
    const float LoadTimeout = 5;

    public static void Start(HaulGame game, string dir) => Run(game, dir).Forget("[Shots] failed:");

    /// <summary>The boot screen (of the boot scene, not a panel) half-way through a download, over everything.</summary>
    static async Task<ContactSheet.Shot> BootScreenShot(HaulGame game, string dir)
    {
        const string name = "BootScreen";
        var screen = Haul.Engine.Templates.TemplateInstantiator.Instantiate(name, UI.UIMgr.Ins!.LayerRoot(UI.UILayer.Guide))!;
        screen.GetComponent<BootProgressView>()!.Show(GameSetup.PackageInitializationStatus.DownloadingResources, 786432, 1572864, 0.5f, false);
        await Frame.Frames(2);
        var (pixels, w, h) = await game.CaptureFrame();
        PngWriter.Write(Path.Combine(dir, name + ".png"), w, h, pixels);
        SceneObject.Destroy(screen);
        await Frame.Frames(1);
        return new ContactSheet.Shot(name, pixels, w, h);
    }

    static async Task Run(HaulGame game, string dir)
    {
        Directory.CreateDirectory(dir);
        var shots = new List<ContactSheet.Shot>();
        await Frame.Frames(2);
        shots.Add(await BootScreenShot(game, dir));
        foreach (var entry in PanelRegistry.All)
        {
            PanelRegistry.CloseAll();
            GameView.Ins?.SetScene(GameView.Home); // every picture starts at home, whatever the one before showed
            await Frame.Frames(2);
            double until = Time.realtimeSinceStartupAsDouble + LoadTimeout;
            try
            {
                var opening = entry.Open();
                await Frame.WaitUntil(() => opening.IsCompleted || Time.realtimeSinceStartupAsDouble > until);
                if (opening.IsFaulted) Log.Exception(opening.Exception!, $"[Shots] {entry.Name} did not open:");
            }
            catch (Exception e) { Log.Exception(e, $"[Shots] {entry.Name} did not open:"); }
            var panel = entry.Panel;
            await Frame.WaitUntil(() => panel.IsLoaded || (!panel.IsLoading && panel.Active is false) || Time.realtimeSinceStartupAsDouble > until);
            await Frame.Delay(entry.Seconds);
            var (pixels, w, h) = await game.CaptureFrame();
            var path = Path.Combine(dir, entry.Name + ".png");
            PngWriter.Write(path, w, h, pixels);
            Log.Info($"[Shots] {entry.Name} → {path}");
            shots.Add(new ContactSheet.Shot(entry.Name, pixels, w, h));
        }
        PanelRegistry.CloseAll();
        ContactSheet.Write(Path.Combine(dir, "index.png"), shots);
        Log.Info($"[Shots] {shots.Count} panels, contact sheet {Path.Combine(dir, "index.png")}");
        Application.Quit();
    }
}
