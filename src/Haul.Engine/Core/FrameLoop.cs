namespace Haul.Engine;

/// <summary>
/// Runs one frame of the engine at a time. The desktop backend calls <see cref="RunFrame"/>
/// once per window frame; tests call it with a fake clock.
/// </summary>
public sealed class FrameLoop
{
    /// <summary>Raised at the end of every frame, after tweens: the backend draws here.</summary>
    public event Action? Render;

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        FrameCount++;
        Render?.Invoke();
    }
}
