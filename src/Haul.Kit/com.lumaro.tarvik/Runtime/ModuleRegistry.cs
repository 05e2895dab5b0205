using Haul.Engine;

namespace Lumaro.Tarvik;

/// <summary>The kit's modules by id (ordinal), in registration order; replacing a module keeps its place.</summary>
public static class ModuleRegistry
{
    static readonly OrderedDictionary<string, ITarvikModule> modules = new(StringComparer.Ordinal);

    static ModuleRegistry() => Statics.OnReset(Reset);

    /// <summary>Adds <paramref name="module"/> under its id, or replaces the module registered under that id.</summary>
    public static void Register(ITarvikModule module)
    {
        var id = module?.Id;
        if (module == null || string.IsNullOrWhiteSpace(id)) throw new ArgumentException("Module id is required.", nameof(module));
        modules[id] = module;
    }

    public static ITarvikModule? Find(string id) => id != null && modules.TryGetValue(id, out var module) ? module : null;

    /// <summary>A snapshot of the registered modules.</summary>
    public static ITarvikModule[] Installed => modules.Values.ToArray();

    public static void Reset() => modules.Clear();
}
