using System.Reflection;
using Haul.Engine.Assets;
using Haul.Engine.Templates;
using UI;

namespace Haul.Desktop.Dev;

/// <summary>
/// Marks a static method of the desktop build that opens a panel with a sensible argument for
/// "--open" and "--shots" (panels without one simply open). <see cref="Seconds"/> is how long the
/// panel settles before its picture is taken. A panel with more than one look gives each further
/// preview a <see cref="Variant"/>: it is listed as "Class.Variant". A method may return a task that
/// completes once it opened the panel (it waits for something first).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PanelPreviewAttribute(Type panel) : Attribute
{
    public Type Panel { get; } = panel;
    public float Seconds { get; init; } = 0.5f;
    public string? Variant { get; init; }
}

/// <summary>One panel class of the game, with how to open it for a look.</summary>
public sealed record PanelEntry(string Name, Type Type, Func<Task?> OpenPanel, float Seconds)
{
    /// <summary>The panel's single instance.</summary>
    public UIPanel Panel => PanelRegistry.InstanceOf(Type);

    /// <summary>Opens the panel with its template already read, so it shows in the first frames; completes once it was asked to open.</summary>
    public Task Open()
    {
        var template = AssetPackage.Default.Load<Template>(Panel.ResPath);
        if (template.Asset == null) template.Release(); // the panel's own load reports the problem
        else Preloaded.Add(template);
        return OpenPanel() ?? Task.CompletedTask;
    }

    static readonly List<AssetHandle> Preloaded = new();
}

/// <summary>
/// Every panel class of the game and of the desktop stand-ins, found by reflection, so a new screen appears in
/// "--open" and "--shots" by itself.
/// </summary>
public static class PanelRegistry
{
    static IReadOnlyList<PanelEntry>? _all;

    public static IReadOnlyList<PanelEntry> All => _all ??= Discover();

    public static PanelEntry? Find(string name) =>
        All.FirstOrDefault(e => string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase));

    public static UIPanel InstanceOf(Type panelType) =>
        (UIPanel)typeof(UIPanel<>).MakeGenericType(panelType).GetProperty("Ins")!.GetValue(null)!;

    /// <summary>Closes every open panel except the toast layer and the item-move layer (which the game keeps open).</summary>
    public static void CloseAll()
    {
        foreach (var e in All)
            if (e.Type != typeof(TextUI) && e.Type != typeof(BagSystemUI) && e.Panel.Active) e.Panel.Close();
    }

    /// <summary>The assemblies whose panel classes are listed: the game's and the desktop stand-ins'.</summary>
    static readonly Assembly[] PanelAssemblies = [typeof(UIPanel).Assembly, typeof(Haul.Platform.DesktopAdVideoUI).Assembly];

    static IReadOnlyList<PanelEntry> Discover()
    {
        var previews = new Dictionary<Type, List<(MethodInfo Method, PanelPreviewAttribute Preview)>>();
        foreach (var type in typeof(PanelRegistry).Assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.GetCustomAttribute<PanelPreviewAttribute>() is { } a && m.GetParameters().Length == 0)
                {
                    if (!previews.TryGetValue(a.Panel, out var list)) previews[a.Panel] = list = new();
                    list.Add((m, a));
                }

        return PanelAssemblies.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsAbstract && typeof(UIPanel).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .SelectMany(t =>
            {
                var list = previews.GetValueOrDefault(t) ?? [];
                var entries = list.Select(p => new PanelEntry(p.Preview.Variant is { } v ? t.Name + "." + v : t.Name, t,
                    () => p.Method.Invoke(null, null) as Task, p.Preview.Seconds)).ToList();
                if (!list.Any(p => p.Preview.Variant == null))
                    entries.Add(new PanelEntry(t.Name, t, () => { InstanceOf(t).Open(); return null; }, 0.5f));
                return entries;
            })
            .OrderBy(e => e.Name, StringComparer.Ordinal)
            .ToList();
    }
}
