using System.Reflection;

namespace Haul.Engine.Templates;

/// <summary>
/// Component types that templates may name, found by class name in registered assemblies
/// (the engine's own is always registered). Nested types are named "Outer.Inner", and any type
/// by its full name. When a simple name is taken by the engine and by another assembly, the
/// engine's type wins, so engine templates keep their meaning; other clashes need a longer name.
/// </summary>
public static class TemplateTypes
{
    static readonly HashSet<Assembly> Assemblies = new();
    static Dictionary<string, Type?>? _byName; // null value: ambiguous
    static int _version;

    /// <summary>Changes whenever the set of assemblies changes, so templates compiled before are compiled again.</summary>
    internal static int Version => Volatile.Read(ref _version);

    static TemplateTypes() => Statics.OnReset(() =>
    {
        lock (Assemblies)
        {
            Assemblies.RemoveWhere(a => a != typeof(TemplateTypes).Assembly);
            _byName = null;
            _version++;
        }
    });

    public static void Register(Assembly assembly)
    {
        lock (Assemblies)
            if (Assemblies.Add(assembly))
            {
                _byName = null;
                _version++;
            }
    }

    public static Type? Resolve(string name, out string? error)
    {
        error = null;
        Dictionary<string, Type?> map;
        lock (Assemblies)
        {
            Assemblies.Add(typeof(TemplateTypes).Assembly);
            map = _byName ??= Build();
        }
        if (!map.TryGetValue(name, out var type))
        {
            error = $"unknown component <{name}>";
            return null;
        }
        if (type == null) error = $"<{name}> names several component types; write it as Outer.Inner";
        return type;
    }

    static Dictionary<string, Type?> Build()
    {
        var map = new Dictionary<string, Type?>(StringComparer.Ordinal);
        var engine = typeof(TemplateTypes).Assembly;
        void Add(string key, Type t)
        {
            if (!map.TryGetValue(key, out var existing) || existing == t) map[key] = t;
            else if (existing?.Assembly == engine && t.Assembly != engine) { }
            else if (t.Assembly == engine && existing?.Assembly != engine) map[key] = t;
            else map[key] = null;
        }
        foreach (var asm in Assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)) continue;
                Add(t.Name, t);
                if (t.DeclaringType != null) Add(t.DeclaringType.Name + "." + t.Name, t);
                if (t.FullName != null) Add(t.FullName.Replace('+', '.'), t);
            }
        }
        return map;
    }
}
