namespace Haul.Engine;

/// <summary>Fire-and-forget for tasks: failures are logged, never thrown into the frame loop.</summary>
public static class TaskExtensions
{
    /// <summary>Lets <paramref name="task"/> run on; a fault is logged with <paramref name="context"/> (cancellation is not a fault).</summary>
    public static void Forget(this Task task, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Report(task, context);
            return;
        }
        task.ContinueWith(static (t, c) => Report(t, (string?)c), context, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Starts <paramref name="flow"/> and forgets it; a synchronous throw is logged too.</summary>
    public static void Run(Func<Task> flow, string? context = null)
    {
        Task task;
        try { task = flow(); }
        catch (Exception e)
        {
            Log.Exception(e, context ?? "[Task] unhandled exception:");
            return;
        }
        task.Forget(context);
    }

    static void Report(Task task, string? context)
    {
        if (!task.IsFaulted) return;
        foreach (var e in task.Exception!.Flatten().InnerExceptions)
            if (e is not OperationCanceledException)
                Log.Exception(e, context ?? "[Task] unhandled exception:");
    }
}
