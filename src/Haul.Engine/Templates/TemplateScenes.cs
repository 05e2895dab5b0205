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

    /// <summary>
    /// Like <see cref="Load"/>, but the scene's template is read off the main thread first; the scene replaces the
    /// loaded ones where the caller awaits from.
    /// </summary>
    public static async Task<Scene> LoadAsync(string name)
    {
        Install();
        await TemplateInstantiator.CompileAsync(name);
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
