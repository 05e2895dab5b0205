using Haul.Engine.Assets;

namespace Haul.Engine.Templates;

/// <summary>Builds scenes from the package's scene templates ("Scenes/NAME.xml", addressed by NAME).</summary>
public sealed class TemplateSceneFactory(AssetPackage? package = null) : ISceneFactory
{
    public const string SceneFolder = "Scenes/";

    AssetPackage Package => package ?? AssetPackage.Default;

    static TemplateSceneFactory? _shared;

    /// <summary>Lets <see cref="SceneManager.LoadScene"/> build the default package's scenes (once per process).</summary>
    public static void Install() => SceneManager.AddFactory(_shared ??= new TemplateSceneFactory());

    /// <summary>Installs the factory and loads the package scene <paramref name="name"/>.</summary>
    public static Scene Load(string name)
    {
        Install();
        return SceneManager.LoadScene(name);
    }

    public bool TryBuild(string sceneName, Scene scene)
    {
        var entry = Package.Find(sceneName);
        if (entry == null || !entry.Path.StartsWith(SceneFolder, StringComparison.Ordinal)) return false;
        TemplateInstantiator.Instantiate(sceneName, null, Package);
        return true;
    }
}
