using System.Globalization;
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.Testing;
using Haul.Engine.UI;

namespace Haul.Bench;

/// <summary>
/// A run under way: the map scene, the player walking a loop steered through the joystick's move, the run screen with
/// its minimap camera drawing into its texture, a container tracked; then the full map open over it with its camera.
/// Whole headless frames at 60 fps: CPU per frame, bytes per steady frame, draw calls.
/// </summary>
public static class HudBench
{
    const double GoalMs = 2;

    public static void Run()
    {
        Console.WriteLine("run HUD: map run, player walking, run screen + minimap camera (1024²), then the full map (1024 x 2048) over it; headless whole frames, 60 fps");
        Console.WriteLine($"{"case",-28} {"us/frame",9} {"B/frame",9} {"draws",6}");
        foreach (bool full in new[] { false, true })
        {
            using var host = new HeadlessHost(1.0 / 60);
            var frame = Start(host, full);
            var (us, bytes) = SteadyFrames.Measure(frame);
            string verdict = us / 1000 <= GoalMs && bytes == 0 ? "ok" : "OVER";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(full ? "full map open" : "run screen"),-28} {us,9:0.0} {bytes,9:0.##} {Graphics.Renderer.DrawCalls,6}   (goal <= {GoalMs} ms, 0 B) {verdict}"));
        }
    }

    /// <summary>The first clearing centre with nothing to touch or bump into within 4.5 units.</summary>
    static Vector3 ClearSpot()
    {
        var hits = new List<Collider2D>();
        for (float y = 6; y < 200; y += 2)
            for (float x = 6; x < 100; x += 2)
            {
                var p = new Vector2(x, y);
                Physics2D.OverlapCircle(p, 4.5f, ContactFilter2D.NoFilter.SetLayerMask(1), hits);
                if (hits.All(h => h.GetComponent<PlayerController>() != null)) return p;
            }
        throw new InvalidOperationException("no clearing without containers");
    }

    /// <summary>The game scene in a run with the run screen (and the full map) open; each returned call runs one frame with the player walking.</summary>
    internal static Action<int> Start(HeadlessHost host, bool fullMap)
    {
        Haul.Desktop.Dev.GameStart.Start();
        host.Step(2);
        var view = GameView.Ins!;
        view.SetScene(GameView.MapRun);
        var game = Game.Ins!;
        var player = PlayerController.Ins!;
        GameUI.Ins.Open();
        if (!host.RunUntil(() => GameUI.Ins.IsActive, 3000)) throw new InvalidOperationException("the run screen did not open");
        var map = MiniMap.Ins!;
        var scene = view.GetScene(GameView.MapRun)!.GetComponent<SceneView>()!;
        var tracked = scene.boxObjects.First(b => b.sceneObject.activeSelf && b.IsAdBox);
        map.selectBox = tracked;
        map.selectIcon = map.IconOf(tracked);
        map.Follow();
        if (fullMap)
        {
            MapUI.Ins.Open();
            if (!host.RunUntil(() => MapUI.Ins.IsActive, 3000)) throw new InvalidOperationException("the full map did not open");
        }
        // The footsteps are sounds the audio device starts once a second; the frames measured are the screens'.
        AudioMgr.Ins!.EnableSound = false;
        // The walk is a circle in a clearing that touches no container: touching one starts its tweens, which is an
        // event, not a steady frame.
        // A circle of radius speed / turn rate (4 / 1.2 s⁻¹ ≈ 3.3 units) round the spot, starting at its bottom.
        player.SetPosition(ClearSpot() - new Vector3(0, player.moveSpeed / 1.2f, 0));
        host.Step(3);
        return i =>
        {
            float a = i * 0.02f;
            player.Move = new Vector2(MathF.Cos(a), MathF.Sin(a));
            game.runTime = 100 + (i % 600) / 60f; // the clock ticks over the seconds and never runs out
            host.Step();
        };
    }
}
