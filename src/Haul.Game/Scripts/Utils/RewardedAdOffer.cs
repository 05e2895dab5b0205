namespace Haul;

/// <summary>A one-shot rewarded-ad offer: turns the handler's answers into the pending and claimed flags a button follows.</summary>
public class RewardedAdOffer
{
    readonly Action? _reward;
    readonly Action? _changed;
    int _attempt;

    public RewardedAdOffer(Action? reward, Action? changed)
    {
        _reward = reward;
        _changed = changed;
    }

    /// <summary>An ad for this offer is running.</summary>
    public bool IsPending { get; private set; }

    /// <summary>The reward was granted; final.</summary>
    public bool IsClaimed { get; private set; }

    /// <summary>Starts one ad; false (nothing changed) while pending, claimed or when no ad is available.</summary>
    public bool TryShow(string scenario)
    {
        if (IsPending || IsClaimed) return false;
        if (!AdHandler.Ins.Check()) return false;
        int attempt = ++_attempt;
        IsPending = true;
        _changed?.Invoke();
        AdHandler.Ins.Show(scenario, Grant, () =>
        {
            // A late answer of an older attempt, or one after the claim, changes nothing.
            if (attempt != _attempt || IsClaimed) return;
            IsPending = false;
            _changed?.Invoke();
        });
        return true;
    }

    /// <summary>Grants the reward once, with or without an ad.</summary>
    public void Grant()
    {
        if (IsClaimed) return;
        IsPending = false;
        IsClaimed = true;
        try
        {
            _reward?.Invoke();
        }
        finally
        {
            _changed?.Invoke();
        }
    }
}
