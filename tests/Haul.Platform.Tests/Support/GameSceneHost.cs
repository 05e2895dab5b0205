using Haul.Engine.Templates;
using Haul.Engine.Testing;
using UI;

namespace Haul.Platform.Tests.Support;

/// <summary>A headless host with the game scene (panel manager, toasts), whose templates load from the package.</summary>
public sealed class GameSceneHost : IDisposable
{
    public GameSceneHost(double frameSeconds = 0.1)
    {
        Host = new HeadlessHost(frameSeconds);
        TemplateTypes.Register(typeof(UIMgr).Assembly);
        TemplateSceneFactory.Load("GameScene");
        Host.Step();
        Ui = new UiDriver(Host);
    }

    public HeadlessHost Host { get; }
    public UiDriver Ui { get; }

    /// <summary>Runs frames with a little real time between them (template files are read off the main thread).</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 20, what);
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose() => Host.Dispose();
}
