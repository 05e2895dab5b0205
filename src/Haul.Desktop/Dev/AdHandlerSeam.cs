using Haul.Engine;

namespace Haul.Desktop.Dev;

/// <summary>
/// For the game scene started without the boot flow (the development options): installs the game's ad handler
/// once the scene is up and drains its queue every frame. The login gate starts it; a look at panels without the
/// gate starts it with <see cref="Start"/> once the connection settings are final (the development services give
/// the analytics host).
/// </summary>
public static class AdHandlerSeam
{
    public static void Install()
    {
        AdHandler.Ins = new DirichletAdHandler();
        var driver = new SceneObject("AdHandlerTick");
        SceneObject.DontDestroyOnLoad(driver);
        driver.AddComponent<Ticker>();
    }

    public static void Start() => StartAfterSettings(AdHandler.Ins).Forget("[Dirichlet] start:");

    static async Task StartAfterSettings(AdHandler handler)
    {
        await Frame.WaitUntil(() => Env.Ready.IsCompleted);
        handler.Init();
    }

    sealed class Ticker : Behaviour
    {
        protected override void Update() => AdHandler.Tick();
    }
}
