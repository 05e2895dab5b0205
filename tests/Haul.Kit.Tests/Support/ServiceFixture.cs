using Haul.Testing;
using Lumaro.Dirichlet;

namespace Haul.Kit.Tests.Support;

/// <summary>A service over a scripted backend, a fake clock and environment, and a recording dialog.</summary>
public sealed class ServiceFixture
{
    public const long SpaceId = 2002;
    public const string MediaKey = "K3yLettersAndDigits9";

    public readonly ScriptedAdBackend Backend = new();
    public readonly FakeClock Clock = new();
    public readonly FakePreloadEnvironment Environment = new();
    public readonly RecorderDialog Dialog = new();
    public readonly TvDirichletSDK Service;

    /// <summary>Every state change event, every final-failure event and every diagnostic text.</summary>
    public readonly List<InitializationState> Changes = new();
    public readonly List<AdError> Failures = new();
    public readonly List<string> Diagnostics = new();

    public ServiceFixture()
    {
        Service = new TvDirichletSDK(Backend, () => Clock.Now, Environment, Dialog);
        Service.InitializationChanged += Changes.Add;
        Service.InitializationFailed += Failures.Add;
        Service.Diagnostic += Diagnostics.Add;
    }

    /// <summary>Valid options with one placement; preloading off unless a test turns it on.</summary>
    public static DirichletOptions Options(Action<DirichletOptions>? change = null)
    {
        var options = new DirichletOptions
        {
            mediaId = 1001,
            mediaName = "Haul",
            mediaKey = MediaKey,
            rewarded = { new RewardPlacement { spaceId = SpaceId, preloadAfterInitialization = false } },
        };
        change?.Invoke(options);
        return options;
    }

    /// <summary>Starts initialization from <see cref="Options"/> as the game's handler would.</summary>
    public bool Start(Action<DirichletOptions>? change = null) => Service.InitializeOptions(Options(change), out _, "");

    /// <summary>Initializes and reports vendor success.</summary>
    public void MakeReady(Action<DirichletOptions>? change = null)
    {
        Assert.True(Start(change));
        Backend.SucceedInitialize();
        Assert.Equal(InitializationState.Ready, Service.Initialization);
    }
}
