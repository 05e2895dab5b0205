using Haul.AssetBuilder.Art;
using Haul.AssetBuilder.Audio;
using Haul.AssetBuilder.Package;

namespace Haul.AssetBuilder;

/// <summary>What to build and where.</summary>
/// <param name="PackageRoot">The package folder; its Fonts/ must exist.</param>
/// <param name="CataloguePath">The item catalogue the item atlas is drawn from.</param>
/// <param name="ContactSheet">Where to write the review sheet; null for none.</param>
/// <param name="Sounds">Clip names to synthesise; null for all.</param>
internal sealed record BuildOptions(string PackageRoot, string CataloguePath, string? ContactSheet, IReadOnlyList<string>? Sounds = null);

/// <summary>Runs the whole generation: UI, world and item atlases, the character sheets, sounds, manifest and contact sheet.</summary>
internal static class Builder
{
    public const string AtlasFolder = "Atlases";
    public const string SoundFolder = "Sounds";
    public const string UiAtlas = "ui";
    public const string ItemAtlas = "items";
    public const string BootAtlas = "boot";

    /// <summary>The UI kit sprites the boot screen shows, also packed on their own: the first frame needs no big atlas.</summary>
    public static readonly string[] BootSprites = ["circle_white", "icon_map", "bar_bg", "bar_fill_yellow"];

    public static List<ManifestEntry> Build(BuildOptions o, TextWriter? log = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var atlases = Path.Combine(o.PackageRoot, AtlasFolder);
        using var fonts = Fonts.Load(o.PackageRoot);

        var ui = UiKit.Build(fonts);
        var world = WorldArt.Build(fonts);
        var items = ItemArt.Build(Catalogue.Load(o.CataloguePath), fonts);
        try
        {
            AtlasPacker.Write(atlases, UiAtlas, ui);
            AtlasPacker.Write(atlases, BootAtlas, BootSprites.Select(name => ui.Single(s => s.Name == name)).ToList());
            AtlasPacker.Write(atlases, WorldArt.Atlas, world);
            AtlasPacker.Write(atlases, ItemAtlas, items.Select(i => i.Sprite).ToList());
            log?.WriteLine($"atlases: {ui.Count} UI sprites ({BootSprites.Length} also in the boot atlas), {world.Count} world sprites, {items.Count} item sprites ({clock.Elapsed.TotalSeconds:0.0} s)");

            HeroSheet.Write(o.PackageRoot);
            PlayerSheet.Write(o.PackageRoot);
            EffectSheet.Write(o.PackageRoot);
            PortalSheet.Write(o.PackageRoot);
            log?.WriteLine($"characters: {HeroSheet.Name}, {PlayerSheet.SheetName} ({PlayerSheet.Skins.Length} skins), {EffectSheet.Name}, {PortalSheet.Name}");

            var sounds = Path.Combine(o.PackageRoot, SoundFolder);
            Directory.CreateDirectory(sounds);
            var names = o.Sounds ?? Clips.Names;
            Parallel.ForEach(names, name => File.WriteAllBytes(Path.Combine(sounds, name + ".wav"), Wav.Encode(Clips.Make(name))));
            log?.WriteLine($"sounds: {names.Count} clips ({clock.Elapsed.TotalSeconds:0.0} s)");

            if (o.ContactSheet != null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(o.ContactSheet))!);
                File.WriteAllBytes(o.ContactSheet, ContactSheet.Render(ui, items, fonts, world));
                log?.WriteLine($"contact sheet: {o.ContactSheet}");
            }
        }
        finally
        {
            foreach (var s in ui) s.Dispose();
            foreach (var s in world) s.Dispose();
            foreach (var i in items) i.Sprite.Dispose();
        }

        var entries = Manifest.Write(o.PackageRoot);
        log?.WriteLine($"manifest: {entries.Count} files");
        return entries;
    }
}
