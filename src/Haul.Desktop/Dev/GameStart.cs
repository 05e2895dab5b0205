using Haul.Engine.Templates;
using UI;

namespace Haul.Desktop.Dev;

/// <summary>
/// Starts the game scene the way the boot flow will: the trusted clock, the scene with the catalogue, the game state
/// and the panel manager, the toast layer and the item-move layer.
/// </summary>
public static class GameStart
{
    public const string SceneName = "Game";

    public static void Start()
    {
        TimeManager.Create();
        TemplateTypes.Register(typeof(UIMgr).Assembly);
        TemplateSceneFactory.Load("GameScene");
        TextUI.Ins.Open();
        BagSystemUI.Ins.Open();
    }
}
