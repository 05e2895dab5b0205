using Haul.Engine.Assets;
using Haul.Engine.Templates;

namespace Haul.Tests.Support;

/// <summary>
/// A panel template source a test steers: an address gets the template given as text, else the
/// package's template of that name (read at once), else a plain full-screen node; loads finish at
/// once, or wait for <see cref="Finish"/> while <see cref="Hold"/> is set; addresses in
/// <see cref="Failing"/> fail.
/// </summary>
public sealed class ControlledUILoader : IUILoader
{
    readonly Dictionary<string, string> _xml = new();
    readonly List<(string Address, TaskCompletionSource<UILoadResult> Done)> _pending = new();

    /// <summary>Loads wait for <see cref="Finish"/> instead of ending at once.</summary>
    public bool Hold { get; set; }

    public HashSet<string> Failing { get; } = new();

    /// <summary>Addresses whose asset is not a template (a string instead).</summary>
    public HashSet<string> NotTemplates { get; } = new();

    /// <summary>Every address requested, in order.</summary>
    public List<string> Requests { get; } = new();

    public int PendingCount => _pending.Count;

    /// <summary>Serves <paramref name="xml"/> for <paramref name="address"/>.</summary>
    public ControlledUILoader With(string address, string xml)
    {
        _xml[address] = xml;
        return this;
    }

    public Task<UILoadResult> Load(string address)
    {
        Requests.Add(address);
        var done = new TaskCompletionSource<UILoadResult>();
        _pending.Add((address, done));
        if (!Hold) Finish(address);
        return done.Task;
    }

    /// <summary>Completes the pending loads of <paramref name="address"/> (all pending loads when null).</summary>
    public void Finish(string? address = null)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var (a, done) = _pending[i];
            if (address != null && a != address) continue;
            _pending.RemoveAt(i--);
            done.SetResult(Result(a));
        }
    }

    UILoadResult Result(string address)
    {
        if (Failing.Contains(address)) return new UILoadResult(null, "no asset at address \"" + address + "\"", null);
        if (NotTemplates.Contains(address)) return new UILoadResult("not a template", null, null);
        if (!_xml.ContainsKey(address) && AssetPackage.Default.Contains(address))
        {
            var handle = AssetPackage.Default.Load<Template>(address);
            return new UILoadResult(handle.Asset, handle.Error, handle);
        }
        var xml = _xml.GetValueOrDefault(address) ?? $"<Node name=\"{address}\" anchor=\"stretch\"/>";
        return new UILoadResult(TemplateReader.Read(xml, address + ".xml", address), null, null);
    }
}
