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
        AdHandlerSeam.Install(); // moves into GameSetup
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
