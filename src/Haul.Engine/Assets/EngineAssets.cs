using Haul.Engine.Audio;
using Haul.Engine.Rendering;
using Haul.Engine.Rendering.Text;

namespace Haul.Engine.Assets;

/// <summary>Loaders for the engine's asset types (textures, atlases, fonts, sound clips) and sprite lookup by "atlas/sprite".</summary>
public static class EngineAssets
{
    /// <summary>Folder of atlases inside the package: "Atlases/{name}.json".</summary>
    public const string AtlasFolder = "Atlases";

    static EngineAssets() => Register();

    static bool _registered;

    /// <summary>Registers the loaders with every package (idempotent).</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        AssetPackage.RegisterSharedLoader(
            c => c.Prepared is PremultipliedImage p ? Texture.FromPremultiplied(p, c.Address) : Texture.Load(c.Bytes, c.Address),
            t => t.Destroy(),
            c => Texture.DecodePremultiplied(c.Bytes, out _)); // decoding and premultiplying need no device: they run off the main thread
        AssetPackage.RegisterSharedLoader(c => Font.Load(c.Bytes, c.Address));
        AssetPackage.RegisterSharedLoader(LoadAtlas, a => a.Unload());
        // Decoding is pure too: a prefetch decodes off the main thread.
        AssetPackage.RegisterSharedLoader(c => c.Prepared as AudioClip ?? AudioClip.Load(c.Bytes, c.Address), prepare: c => AudioClip.Load(c.Bytes, c.Address));
    }

    // The texture named by the JSON sits beside it; the atlas holds that texture until it is unloaded.
    static SpriteAtlas LoadAtlas(AssetLoadContext c)
    {
        var json = c.Text;
        var file = SpriteAtlas.TextureFileOf(json) ?? throw new FormatException("atlas names no texture");
        if (!AssetNames.IsSingleSegment(file)) throw new FormatException($"atlas texture \"{file}\" is not a file name");
        var folder = c.Path.Contains('/') ? c.Path[..(c.Path.LastIndexOf('/') + 1)] : "";
        var address = c.Package.AddressOfPath(folder + file) ?? throw new FileNotFoundException($"atlas texture {folder + file} is not in the package");
        var h = c.Package.Load<Texture>(address);
        if (h.Asset == null) throw new InvalidDataException(h.Error);
        try
        {
            var atlas = SpriteAtlas.Parse(json, h.Asset, Path.GetFileNameWithoutExtension(c.Path));
            atlas.OnUnload = h.Release;
            return atlas;
        }
        catch
        {
            h.Release();
            throw;
        }
    }

    /// <summary>
    /// The sprite named by "atlas/sprite" in <paramref name="package"/>. The atlas stays loaded for
    /// the package's life once a sprite of it was asked for.
    /// </summary>
    public static Sprite? FindSprite(AssetPackage package, string reference, out string? error)
    {
        Register();
        if (!TryParseSpriteReference(reference, out var atlasName, out var spriteName, out error)) return null;
        var atlas = package.GetAtlas(atlasName, out error);
        if (atlas == null) return null;
        var sprite = atlas.GetSprite(spriteName);
        if (sprite == null) error = $"atlas {atlasName} has no sprite \"{spriteName}\"";
        return sprite;
    }

    /// <summary>Splits "atlas/sprite"; the atlas is the file "Atlases/{atlas}.json" (<see cref="AtlasAddress"/>).</summary>
    public static bool TryParseSpriteReference(string reference, out string atlas, out string sprite, out string? error)
    {
        atlas = sprite = "";
        error = null;
        int slash = reference.IndexOf('/');
        if (slash <= 0 || slash == reference.Length - 1 || reference.IndexOf('/', slash + 1) >= 0)
        {
            error = "expected \"atlas/sprite\"";
            return false;
        }
        atlas = reference[..slash];
        sprite = reference[(slash + 1)..];
        if (AssetNames.IsSingleSegment(atlas)) return true;
        error = $"bad atlas name \"{atlas}\"";
        return false;
    }

    /// <summary>Package address of the atlas named <paramref name="atlas"/>.</summary>
    public static string AtlasAddress(string atlas) => $"{AtlasFolder}/{atlas}.json";
}
