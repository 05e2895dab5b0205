using System.Diagnostics;
using System.Globalization;
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.Testing;

namespace Haul.Bench;

/// <summary>
/// The map run scene in the game scene (every container, extraction point, wall and prop), the player walking a loop
/// under the follow camera, headless renderer, 60 fps with one physics step a frame: CPU per frame, per physics step
/// (fixed updates and the physics stage), and bytes allocated per steady frame.
/// </summary>
public static class MapBench
{
    public static void Run()
    {
        Console.WriteLine("map run: the map scene with every container, the player walking a loop, follow camera, headless renderer, 60 fps");
        using var host = new HeadlessHost(1.0 / 60);
        Haul.Desktop.Dev.GameStart.Start();
        host.Step(2);
        var view = GameView.Ins!;
        view.SetScene(GameView.MapRun);
        var player = PlayerController.Ins!;
        var game = Game.Ins!;

        long stepStart = 0, stepTicks = 0;
        int frame = 0;
        // before the fixed step: steer the stick round a slow circle; after it: the time the step took
        Action steer = () =>
        {
            float a = frame++ * 0.01f;
            player.Move = new Vector2(MathF.Cos(a), MathF.Sin(a * 1.3f));
            stepStart = Stopwatch.GetTimestamp();
        };
        Action stepped = () => stepTicks += Stopwatch.GetTimestamp() - stepStart;
        FrameLoop.AddHook(FrameStage.EventSystem, steer, int.MaxValue);
        FrameLoop.AddHook(FrameStage.Physics, stepped, int.MaxValue);

        (double Us, double Bytes, double StepUs) Measure()
        {
            var (us, bytes) = SteadyFrames.Measure(_ =>
            {
                game.runTime = 0; // the run never ends while measuring
                host.Step();
            }, () => stepTicks = 0);
            return (us, bytes, TimeSpan.FromTicks(stepTicks * TimeSpan.TicksPerSecond / Stopwatch.Frequency).TotalMicroseconds / SteadyFrames.Frames);
        }
        var (frameUs, bytes, stepUs) = Measure();
        // Each footstep (one a second) is a sound the audio device starts; muted, the frames of the map alone.
        AudioMgr.Ins!.EnableSound = false;
        var (_, mutedBytes, _) = Measure();

        var map = view.GetScene(GameView.MapRun)!;
        int renderers = map.GetComponentsInChildren<SpriteRenderer>().Length, colliders = map.GetComponentsInChildren<Collider2D>().Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene: {renderers} sprite renderers, {colliders} colliders; player walked to {player.transform.position.x:0.0}, {player.transform.position.y:0.0}"));
        Console.WriteLine($"{"case",-36} {"value",10}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"frame, all stages (us)",-36} {frameUs,10:0.0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"physics step (us)",-36} {stepUs,10:0.0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"steady frame (B/frame)",-36} {bytes,10:0.##}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"steady frame, sound off (B/frame)",-36} {mutedBytes,10:0.##}"));
        FrameLoop.RemoveHook(FrameStage.EventSystem, steer);
        FrameLoop.RemoveHook(FrameStage.Physics, stepped);
    }
}
