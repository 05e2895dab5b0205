using Haul.Engine;

namespace Lumaro.Dirichlet;

/// <summary>
/// The listener a platform SDK reports its initialization outcome to, from any thread and possibly twice:
/// only the first report counts, and it is delivered once on the context captured at creation.
/// </summary>
public sealed class InitializationCallback
{
    readonly SynchronizationContext context;
    Action? success;
    Action<AdError>? failure;
    int completed;

    public InitializationCallback(SynchronizationContext context, Action success, Action<AdError> failure)
    {
        this.context = context ?? throw new ArgumentNullException(nameof(context));
        this.success = success;
        this.failure = failure;
    }

    /// <summary>True once a report arrived.</summary>
    public bool IsCompleted => Volatile.Read(ref completed) != 0;

    public void onSuccess() => Complete(null);

    public void onError(string code, string message) => Complete(new AdError(code, message, AdErrorSource.Sdk));

    void Complete(AdError? error)
    {
        if (Interlocked.Exchange(ref completed, 1) != 0) return;
        var onSuccess = Interlocked.Exchange(ref success, null);
        var onFailure = Interlocked.Exchange(ref failure, null);
        context.Post(_ =>
        {
            try
            {
                if (error != null) onFailure?.Invoke(error);
                else onSuccess?.Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(e, "[TvDirichlet] initialization callback failed:");
            }
        }, null);
    }
}
