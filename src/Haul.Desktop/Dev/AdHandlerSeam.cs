using Haul.Engine;

namespace Haul.Desktop.Dev;

/// <summary>
/// What the boot flow and the login gate do for the ad handler, for the game scene started without them (the
/// development options): installs the game's ad handler once the scene is up, drains its queue every frame and
/// starts it once the connection settings are final (the development services give the analytics host).
/// </summary>
public static class AdHandlerSeam
{
    public static void Install()
    {
        var handler = new DirichletAdHandler();
        AdHandler.Ins = handler;
        var driver = new SceneObject("AdHandlerTick");
        SceneObject.DontDestroyOnLoad(driver);
        driver.AddComponent<Ticker>();
        StartAfterSettings(handler).Forget("[Dirichlet] start:");
    }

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
