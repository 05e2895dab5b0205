using Haul.Engine;
using Haul.Engine.Templates;
using UI;

namespace Haul.Desktop.Dev;

/// <summary>
/// Starts the game scene straight away, without the package update ("--scene Game" and the development options, which
/// look at panels on it): what the boot flow prepares, the scene with the game state and the panel manager, the toast layer, the joystick and the item-move layer.
/// </summary>
public static class GameStart
{
    public const string SceneName = "Game";

    /// <summary>Development scenes: the game scene showing one world scene ("--scene Home|Hall|MapRun").</summary>
    public static readonly (string Name, int Scene)[] WorldScenes = [("Home", GameView.Home), ("Hall", GameView.Exhibition), ("MapRun", GameView.MapRun)];

    public static void Start()
    {
        GameSetup.PrepareGameScene();
        TemplateSceneFactory.Load(GameSetup.GameSceneName);
        TextUI.Ins.Open();
        JoystickUI.Ins.Open();
        BagSystemUI.Ins.Open();
        AdHandlerSeam.Install();
    }

    /// <summary>
    /// After the start: the login gate, as the boot flow leaves the game (the gate starts the ad handler); a look
    /// at panels ("--open", "--shots") skips the gate and starts the ad handler itself.
    /// </summary>
    public static void Enter(bool lookAtPanels)
    {
        if (lookAtPanels) AdHandlerSeam.Start();
        else LoginUI.Ins.Open();
    }

    /// <summary>Starts the game scene and switches the world to <paramref name="scene"/> once the scene switcher has started.</summary>
    public static void Start(int scene)
    {
        Start();
        Show(scene).Forget("[GameStart] scene switch failed:");
    }

    static async Task Show(int scene)
    {
        await Frame.Next();
        var view = GameView.Ins;
        if (view == null) return;
        view.SetScene(scene);
        // In the map the player starts beside an open extraction point, so the first picture shows one.
        var map = view.GetScene(GameView.MapRun)?.GetComponent<SceneView>();
        var point = scene == GameView.MapRun ? map?.teleportObjects.FirstOrDefault(p => p.sceneObject.activeSelf) : null;
        if (point != null) PlayerController.Ins?.SetPosition(point.transform.position + new Vector3(-2.5f, -2.5f, 0));
    }
}
