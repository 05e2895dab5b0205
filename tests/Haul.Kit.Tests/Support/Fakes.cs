using Lumaro.Dirichlet;

namespace Haul.Kit.Tests.Support;

/// <summary>Seconds that the test moves by hand.</summary>
public sealed class FakeClock
{
    public double Now { get; set; } = 1000;
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>Launch facts set by the test; delays run only when the test fires them.</summary>
public sealed class FakePreloadEnvironment : IInitialPreloadEnvironment
{
    public bool IsFirstLaunch { get; set; }
    public string AppVersion { get; set; } = "1.2.3";
    public long BuildUtcSeconds { get; set; }
    public long LaunchUtcSeconds { get; set; }
    public List<FakeDelay> Delays { get; } = new();

    public IDisposable Delay(double seconds, Action completed)
    {
        var delay = new FakeDelay(seconds, completed);
        Delays.Add(delay);
        return delay;
    }

    public sealed class FakeDelay(double seconds, Action completed) : IDisposable
    {
        public double Seconds { get; } = seconds;
        public bool Disposed { get; private set; }

        /// <summary>The time is up: runs the callback even when disposed, as a late routine would try to.</summary>
        public void Fire() => completed();

        public void Dispose() => Disposed = true;
    }
}

/// <summary>Records what the service asks of its failure dialog.</summary>
public sealed class RecorderDialog : IInitializationFailureDialog
{
    public List<(AdError Error, bool Retried)> Shown { get; } = new();
    public int Dismissed { get; private set; }

    public void Show(AdError error, bool retried) => Shown.Add((error, retried));
    public void Dismiss() => Dismissed++;
}

/// <summary>A rewarded-request listener that writes every call into <see cref="Calls"/>.</summary>
public sealed class ListenerLog : IRewardVideoAdListener
{
    public List<string> Calls { get; } = new();
    public Action<string>? OnCall { get; set; }

    public void OnAdShow() => Add("show");
    public void OnAdClick() => Add("click");
    public void OnAdClose() => Add("close");
    public void OnRewardVerify(RewardVerifyArgs args) => Add("reward " + (args.IsVerified ? "verified" : "unverified"));
    public void OnError(AdError error) => Add("error " + error.Code);

    void Add(string call)
    {
        Calls.Add(call);
        OnCall?.Invoke(call);
    }
}
