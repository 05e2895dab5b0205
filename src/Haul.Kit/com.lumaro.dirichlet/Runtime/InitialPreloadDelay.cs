using Haul.Engine;

namespace Lumaro.Dirichlet;

/// <summary>
/// The first-launch preload delay: a component on its own object, kept across scene loads, that runs its
/// callback after a wait in real time (unaffected by the game's time scale) unless disposed first.
/// </summary>
public sealed class InitialPreloadDelay : Behaviour, IDisposable
{
    public const string ObjectName = "TvDirichlet Initial Preload Delay";

    Action? completed;
    bool disposed;
    readonly CancellationTokenSource stop = new();

    /// <summary>Starts a delay of <paramref name="seconds"/>; call on the main thread.</summary>
    public static InitialPreloadDelay Schedule(double seconds, Action completed)
    {
        var holder = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(holder);
        var delay = holder.AddComponent<InitialPreloadDelay>();
        delay.completed = completed;
        delay.Run(seconds).Forget();
        return delay;
    }

    async Task Run(double seconds)
    {
        try
        {
            await Frame.Delay((float)seconds, realTime: true, stop.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (disposed) return;
        var done = completed;
        completed = null;
        disposed = true;
        SceneObject.Destroy(sceneObject);
        done?.Invoke();
    }

    public void Dispose()
    {
        if (disposed || IsDestroyed) return;
        disposed = true;
        completed = null;
        stop.Cancel();
        SceneObject.Destroy(sceneObject);
    }

    protected override void OnDestroy()
    {
        completed = null;
        disposed = true;
        stop.Cancel();
    }

    protected override void OnApplicationQuit() => Dispose();
}
