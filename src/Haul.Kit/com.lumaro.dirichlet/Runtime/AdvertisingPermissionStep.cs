namespace Lumaro.Dirichlet;

/// <summary>
/// The optional permission step of initialization, as a backend runs it: asks for the advertising
/// permissions not granted yet and completes when every one was answered. One request at a time.
/// </summary>
public sealed class AdvertisingPermissionStep(IRuntimePermissions permissions)
{
    PermissionRequestBatch? running;

    /// <summary>True while a request waits for answers.</summary>
    public bool IsRunning => running != null;

    /// <summary>
    /// Completes at once when nothing is missing. A second call while one runs is an invalid-operation error;
    /// a request that throws cancels the batch and reports "permission_request_exception".
    /// </summary>
    public void RequestPermissionsIfNeeded(Action completed, Action<AdError> failure)
    {
        if (running != null) throw new InvalidOperationException("权限申请已在进行中");
        var missing = PermissionRequestBatch.AdvertisingPermissions.Where(p => !permissions.IsGranted(p)).ToArray();
        if (missing.Length == 0)
        {
            completed();
            return;
        }
        var batch = new PermissionRequestBatch(missing, () =>
        {
            running = null;
            completed();
        });
        running = batch;
        try
        {
            permissions.Request(missing, batch.Resolve);
        }
        catch (Exception e)
        {
            batch.Cancel();
            running = null;
            failure(new AdError("permission_request_exception", e.Message, AdErrorSource.Plugin));
        }
    }
}
