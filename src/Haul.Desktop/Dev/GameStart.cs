using Haul.Engine.Templates;
using UI;

namespace Haul.Desktop.Dev;

/// <summary>Starts the game scene the way the boot flow will: the scene with the panel manager, the game state and the toast layer.</summary>
public static class GameStart
{
    public const string SceneName = "Game";

    public static void Start()
    {
        TemplateTypes.Register(typeof(UIMgr).Assembly);
        TemplateSceneFactory.Load("GameScene");
        _ = new Game(); // stand-in until the game state is a component of the scene
        TextUI.Ins.Open();
    }
}
