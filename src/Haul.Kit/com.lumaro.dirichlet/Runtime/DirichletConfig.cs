using Haul.Engine.Assets;
using Haul.Engine.Platform;

namespace Lumaro.Dirichlet;

/// <summary>
/// The project's ad configuration asset, "Assets/Tvconfig/DirichletTvconfig.asset" in the package. Its media
/// key is never stored in the file: it comes from the build setting "AdMediaKey" when the asset is loaded.
/// </summary>
public sealed class DirichletConfig : DirichletOptions, IConfigAsset
{
    public const string AssetPath = "Assets/Tvconfig/DirichletTvconfig.asset";

    /// <summary>The build setting that holds the media key.</summary>
    public const string MediaKeySetting = "AdMediaKey";

    public string name { get; set; } = "";

    /// <summary>Made at run time (session copies): never selected or saved.</summary>
    public bool dontSave { get; set; }

    /// <summary>The one project configuration (<see cref="DirichletConfigSource.Load"/>).</summary>
    public static DirichletConfig? Project => DirichletConfigSource.Load();

    void IConfigAsset.OnLoaded() => mediaKey = BuildSettings.Get(MediaKeySetting);

    /// <summary>A new in-memory asset holding the session copy; hidden and never saved.</summary>
    public override DirichletConfig Snapshot()
    {
        var copy = CopyInto(new DirichletConfig());
        copy.name = name;
        copy.dontSave = true;
        return copy;
    }
}
