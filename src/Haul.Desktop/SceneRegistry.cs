using Haul.Engine;

namespace Haul.Desktop;

/// <summary>
/// Scenes the executable can start with "--scene NAME". A startup action gets the frame loop once the window
/// and renderer exist and sets the scene up (subscribing to the loop's stages). Add a scene with one line below.
/// </summary>
public static class SceneRegistry
{
    public const string DefaultScene = BootScene;
    public const string BootScene = "Boot";

    static readonly Dictionary<string, Action<FrameLoop>> Scenes = new(StringComparer.OrdinalIgnoreCase)
    {
        [BootScene] = _ =>
        {
            Haul.Engine.Templates.TemplateTypes.Register(typeof(Haul.GameSetup).Assembly);
            Haul.Engine.Templates.TemplateSceneFactory.Load(BootScene);
        },
        ["Showcase"] = loop => Showcase.Start(loop),
        [Sandbox.SceneName] = loop => Sandbox.Start(loop),
        [GalleryDemo.SceneName] = _ => GalleryDemo.Load(),
        [Dev.GameStart.SceneName] = _ => Dev.GameStart.Start(),
        ["Modifiers"] = _ =>
        {
            Haul.Engine.Templates.TemplateTypes.Register(typeof(Haul.UIGridRect).Assembly);
            Haul.Engine.Templates.TemplateSceneFactory.Load("Modifiers");
        },
    };

    static SceneRegistry()
    {
        foreach (var (name, scene) in Dev.GameStart.WorldScenes) Scenes[name] = _ => Dev.GameStart.Start(scene);
    }

    public static IEnumerable<string> Names => Scenes.Keys;

    public static bool Contains(string name) => Scenes.ContainsKey(name);

    /// <summary>Adds or replaces a scene at run time (tests, tools).</summary>
    public static void Register(string name, Action<FrameLoop> start) => Scenes[name] = start;

    public static void Start(string name, FrameLoop loop) => Scenes[name](loop);
}
