using Haul.Engine.Assets;
using Haul.Engine.Templates;
using UI;

namespace Haul.Desktop.Dev;

/// <summary>Starts the game scene the way the boot flow will: the trusted clock, the scene with the game state and the panel manager, and the toast layer.</summary>
public static class GameStart
{
    public const string SceneName = "Game";

    public static void Start()
    {
        TimeManager.Create();
        new ItemSystem().Setup(AssetPackage.Default.Load<string>(ItemSystem.CatalogueAsset).Asset ?? "[]");
        TimeManager.Create();
        TemplateTypes.Register(typeof(UIMgr).Assembly);
        TemplateSceneFactory.Load("GameScene");
        TextUI.Ins.Open();
        AdHandlerSeam.Install(); // moves into GameSetup (handler) and the login gate (Init)
    }
}
