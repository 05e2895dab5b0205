using System.Reflection;
using Haul.Engine.Assets;
using Haul.Engine.Templates;
using UI;

namespace Haul.Desktop.Dev;

/// <summary>
/// Marks a static method of the desktop build that opens a panel with a sensible argument for
/// "--open" and "--shots" (panels without one simply open). <see cref="Seconds"/> is how long the
/// panel settles before its picture is taken. A method may return a task that completes once it opened
/// the panel (it waits for something first). With a <see cref="Name"/> it is an extra entry of its own
/// (one panel showing a particular content).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PanelPreviewAttribute(Type panel) : Attribute
{
    public Type Panel { get; } = panel;
    public float Seconds { get; init; } = 0.5f;
    public string? Name { get; init; }
}

/// <summary>One panel class of the game (or a named look at one), with how to open it.</summary>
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
/// "--open" and "--shots" by itself; named previews add their own entries.
/// </summary>
public static class PanelRegistry
{
    static IReadOnlyList<PanelEntry>? _all;

    public static IReadOnlyList<PanelEntry> All => _all ??= Discover();

    public static PanelEntry? Find(string name) =>
        All.FirstOrDefault(e => string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase));

    public static UIPanel InstanceOf(Type panelType) =>
        (UIPanel)typeof(UIPanel<>).MakeGenericType(panelType).GetProperty("Ins")!.GetValue(null)!;

    /// <summary>Closes every open panel except the toast layer (which the game keeps open).</summary>
    public static void CloseAll()
    {
        foreach (var e in All)
            if (e.Type != typeof(TextUI) && e.Panel.Active) e.Panel.Close();
    }

    /// <summary>The assemblies whose panel classes are listed: the game's and the desktop stand-ins'.</summary>
    static readonly Assembly[] PanelAssemblies = [typeof(UIPanel).Assembly, typeof(Haul.Platform.DesktopAdVideoUI).Assembly];

    static IReadOnlyList<PanelEntry> Discover()
    {
        var previews = new Dictionary<Type, PanelEntry>();
        var named = new List<PanelEntry>();
        foreach (var type in typeof(PanelRegistry).Assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.GetCustomAttribute<PanelPreviewAttribute>() is { } a && m.GetParameters().Length == 0)
                {
                    var entry = new PanelEntry(a.Name ?? a.Panel.Name, a.Panel, () => m.Invoke(null, null) as Task, a.Seconds);
                    if (a.Name == null) previews[a.Panel] = entry;
                    else named.Add(entry);
                }

        return PanelAssemblies.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsAbstract && typeof(UIPanel).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => previews.TryGetValue(t, out var p) ? p : new PanelEntry(t.Name, t, () => { InstanceOf(t).Open(); return null; }, 0.5f))
            .Concat(named)
            .OrderBy(e => e.Name, StringComparer.Ordinal)
            .ToList();
    }
}
