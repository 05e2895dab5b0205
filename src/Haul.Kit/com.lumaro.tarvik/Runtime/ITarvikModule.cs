namespace Lumaro.Tarvik;

/// <summary>One service of the kit as <see cref="TarvikSDK"/> starts it.</summary>
public interface ITarvikModule
{
    string Id { get; }
    bool IsReady { get; }

    /// <summary>Ready but held back on purpose (skipped by <see cref="TarvikSDK.Initialize"/>).</summary>
    bool IsSuspended { get; }

    void Initialize();
}
