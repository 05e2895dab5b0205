using Haul.Engine.Templates;
using UI;

namespace Haul.Desktop.Dev;

/// <summary>
/// Starts the game scene straight away, without the package update and the login (the development options look at
/// panels on it): what the boot flow prepares, the scene with the game state and the panel manager, and the toast layer.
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
}
