namespace Haul;

/// <summary>
/// The store SDK as the game uses it: set-up, the signed-in account, login and logout, the age and play-time
/// compliance check with its result callback, and the event log. Calls come from the main thread; the
/// compliance callback may come from any thread.
/// </summary>
public interface ITapStore
{
    /// <summary>Initialises the SDK with its core options and the compliance options.</summary>
    void Init(TapCoreOptions core, TapComplianceOptions compliance);

    /// <summary>Registers the compliance result callback (code, message).</summary>
    void SetComplianceCallback(Action<int, string?> callback);

    /// <summary>The account signed in to the store, or null.</summary>
    Task<TapAccount?> GetCurrentAccount();

    /// <summary>
    /// The store's own login with the scopes asked for: the account, or null when none results. A player who
    /// cancels ends it with an <see cref="OperationCanceledException"/>.
    /// </summary>
    Task<TapAccount?> Login(IReadOnlyList<string> scopes);

    /// <summary>Signs the store account out.</summary>
    void Logout();

    /// <summary>Starts the compliance check of the account with <paramref name="unionId"/>; the verdict comes through the callback.</summary>
    void StartCompliance(string unionId);

    /// <summary>The user id the event log files events under.</summary>
    void SetEventUserId(string userId);

    /// <summary>Logs an event with an optional properties text.</summary>
    void LogEvent(string name, string? properties);
}
