using Haul.Engine.Rendering;

namespace Haul.Engine.UI;

/// <summary>
/// The shared cache of stencil variants of materials: <see cref="Add"/> hands out one variant per base material and
/// stencil setting, counting its users; <see cref="Remove"/> gives one back and forgets the variant with its last user.
/// </summary>
public static class StencilMaterial
{
    sealed class Entry(Material baseMaterial, Material custom, StencilSettings settings)
    {
        public readonly Material Base = baseMaterial;
        public readonly Material Custom = custom;
        public readonly StencilSettings Settings = settings;
        public int Users = 1;
    }

    static readonly List<Entry> Entries = new();

    static StencilMaterial() => Statics.OnReset(Entries.Clear);

    /// <summary>Variants in the cache.</summary>
    public static int Count => Entries.Count;

    /// <summary>A copy of <paramref name="baseMaterial"/> drawing with the given stencil use; the same copy for the same arguments.</summary>
    public static Material Add(Material baseMaterial, int stencilID, StencilOp operation, CompareFunction compare, ColorWriteMask colorWriteMask)
    {
        ArgumentNullException.ThrowIfNull(baseMaterial);
        var settings = new StencilSettings(stencilID, operation, compare, colorWriteMask);
        foreach (var e in Entries)
        {
            if (!ReferenceEquals(e.Base, baseMaterial) || e.Settings != settings) continue;
            e.Users++;
            return e.Custom;
        }
        var custom = new Material(baseMaterial)
        {
            name = $"Stencil Id:{stencilID}, Op:{operation}, Comp:{compare}, ColorMask:{colorWriteMask} {baseMaterial.name}",
            stencil = settings,
        };
        Entries.Add(new Entry(baseMaterial, custom, settings));
        return custom;
    }

    /// <summary>Gives back a variant from <see cref="Add"/>; anything else is ignored.</summary>
    public static void Remove(Material? custom)
    {
        if (custom == null) return;
        for (int i = 0; i < Entries.Count; i++)
        {
            if (!ReferenceEquals(Entries[i].Custom, custom)) continue;
            if (--Entries[i].Users <= 0) Entries.RemoveAt(i);
            return;
        }
    }
}
