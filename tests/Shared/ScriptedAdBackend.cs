using Lumaro.Dirichlet;

namespace Haul.Testing;

/// <summary>
/// An ad backend for tests: records every call and fires the callbacks it was given only when the test
/// says so. Shared by the kit's and the game's tests.
/// </summary>
public sealed class ScriptedAdBackend : IAdBackend
{
    public bool IsSupported { get; set; } = true;

    /// <summary>Every call in order: "Initialize", "Permissions", "Preload {space}", "Show {space}".</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Options of each Initialize call.</summary>
    public List<DirichletOptions> Initialized { get; } = new();

    /// <summary>Callbacks of each Initialize call, in order.</summary>
    public List<(Action Success, Action<AdError> Failure)> Initializations { get; } = new();

    /// <summary>Callbacks of each permission request, in order.</summary>
    public List<(Action Completed, Action<AdError> Failure)> PermissionRequests { get; } = new();

    /// <summary>Callbacks of each Show call, in order.</summary>
    public List<BackendCallbacks> Shows { get; } = new();

    /// <summary>The user id of each Preload and Show call.</summary>
    public List<string?> UserIds { get; } = new();

    public Exception? InitializeThrows { get; set; }
    public Exception? PermissionsThrow { get; set; }
    public Exception? PreloadThrows { get; set; }
    public Exception? ShowThrows { get; set; }

    /// <summary>Answer permission requests inside the call (everything granted).</summary>
    public bool GrantPermissionsAtOnce { get; set; }

    public void Initialize(DirichletOptions options, Action success, Action<AdError> failure)
    {
        Calls.Add("Initialize");
        if (InitializeThrows != null) throw InitializeThrows;
        Initialized.Add(options);
        Initializations.Add((success, failure));
    }

    public void RequestPermissionsIfNeeded(Action completed, Action<AdError> failure)
    {
        Calls.Add("Permissions");
        if (PermissionsThrow != null) throw PermissionsThrow;
        PermissionRequests.Add((completed, failure));
        if (GrantPermissionsAtOnce) completed();
    }

    public void Preload(RewardPlacement placement, string? userId)
    {
        Calls.Add("Preload " + placement.spaceId);
        if (PreloadThrows != null) throw PreloadThrows;
        UserIds.Add(userId);
    }

    public void Show(RewardPlacement placement, string? userId, BackendCallbacks callbacks)
    {
        Calls.Add("Show " + placement.spaceId);
        if (ShowThrows != null) throw ShowThrows;
        UserIds.Add(userId);
        Shows.Add(callbacks);
    }

    /// <summary>Reports success for the Initialize call number <paramref name="index"/> (default: the last).</summary>
    public void SucceedInitialize(int index = -1) => Initializations[Pick(index, Initializations.Count)].Success();

    public void FailInitialize(AdError error, int index = -1) => Initializations[Pick(index, Initializations.Count)].Failure(error);

    public void CompletePermissions(int index = -1) => PermissionRequests[Pick(index, PermissionRequests.Count)].Completed();

    public void FailPermissions(AdError error, int index = -1) => PermissionRequests[Pick(index, PermissionRequests.Count)].Failure(error);

    /// <summary>The callbacks of the last Show call.</summary>
    public BackendCallbacks LastShow => Shows[^1];

    static int Pick(int index, int count) => index < 0 ? count + index : index;
}
