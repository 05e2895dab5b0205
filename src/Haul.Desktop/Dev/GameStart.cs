using Haul.Engine.Templates;
using UI;

namespace Haul.Desktop.Dev;

/// <summary>
/// Starts the game scene straight away, without the package update ("--scene Game" and the development options, which
/// look at panels on it): what the boot flow prepares, the scene with the game state and the panel manager, and the toast layer.
/// </summary>
public static class GameStart
{
    public const string SceneName = "Game";

    public static void Start()
    {
        GameSetup.PrepareGameScene();
        TemplateSceneFactory.Load(GameSetup.GameSceneName);
        TextUI.Ins.Open();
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
}
