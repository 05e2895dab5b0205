using Haul.Engine.Platform;

namespace Haul.Engine.Rendering.Text;

/// <summary>The package's default fonts (Noto Sans SC regular and bold from "Fonts/"), loaded on first use.</summary>
public static class Fonts
{
    public const string RegularFile = "NotoSansSC-Regular.ttf";
    public const string BoldFile = "NotoSansSC-Bold.ttf";

    static Font? _default;

    static Fonts() => Statics.OnReset(() => _default = null);

    /// <summary>Noto Sans SC Regular, with the bold face attached as <see cref="Font.Bold"/>.</summary>
    public static Font Default => _default ??= LoadDefault();

    /// <summary>Loads a font file from the package's "Fonts/" folder (a placeholder if missing or broken).</summary>
    public static Font LoadFromPackage(string fileName)
    {
        var path = Path.Combine(AppFolders.PackageRoot, "Fonts", fileName);
        byte[]? data = null;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) { Log.Error($"[Font] cannot read '{path}': {e.Message}"); }
        return Font.Load(data, fileName);
    }

    static Font LoadDefault()
    {
        var regular = LoadFromPackage(RegularFile);
        regular.Bold = LoadFromPackage(BoldFile);
        return regular;
    }
}
