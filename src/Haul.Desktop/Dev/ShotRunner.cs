using Haul.Engine;
using Haul.Engine.Platform;
using Haul.Engine.Rendering;

namespace Haul.Desktop.Dev;

/// <summary>"--shots DIR": opens every panel in turn, writes DIR/&lt;PanelClass&gt;.png and a labelled contact sheet DIR/index.png, then quits.</summary>
public static class ShotRunner
{
    /// <summary>Longest wait for a panel to be opened and its template read.</summary>
    const float LoadTimeout = 5;

    public static void Start(HaulGame game, string dir) => Run(game, dir).Forget("[Shots] failed:");

    static async Task Run(HaulGame game, string dir)
    {
        Directory.CreateDirectory(dir);
        var shots = new List<ContactSheet.Shot>();
        await Frame.Frames(2);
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
