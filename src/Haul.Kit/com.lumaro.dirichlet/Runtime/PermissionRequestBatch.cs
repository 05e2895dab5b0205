namespace Lumaro.Dirichlet;

/// <summary>
/// One runtime-permission request over several permissions: completes once, when every requested
/// permission was answered (granted or denied alike).
/// </summary>
public sealed class PermissionRequestBatch
{
    /// <summary>The permissions the ad SDK asks for, in request order.</summary>
    public static readonly string[] AdvertisingPermissions =
    [
        "android.permission.READ_PHONE_STATE",
        "android.permission.ACCESS_COARSE_LOCATION",
    ];

    readonly HashSet<string> pending;
    Action? completed;

    public PermissionRequestBatch(IEnumerable<string> permissions, Action completed)
    {
        pending = new HashSet<string>(permissions, StringComparer.Ordinal);
        this.completed = completed;
    }

    /// <summary>True until the batch completed or was cancelled.</summary>
    public bool IsArmed => completed != null;

    /// <summary>Records an answer for <paramref name="permission"/>; the last pending answer completes the batch.</summary>
    public void Resolve(string permission)
    {
        if (completed == null || !pending.Remove(permission) || pending.Count > 0) return;
        var done = completed;
        completed = null;
        done();
    }

    public void Cancel()
    {
        completed = null;
        pending.Clear();
    }
}
