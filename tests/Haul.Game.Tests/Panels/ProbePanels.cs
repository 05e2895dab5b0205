namespace Haul.Tests.Panels;

/// <summary>Hook calls of the probe panels in the order they happened ("A.Open", "P1.Update", …).</summary>
public static class Journal
{
    public static readonly List<string> Calls = new();

    static Journal() => Haul.Engine.Statics.OnReset(Calls.Clear);

    /// <summary>The calls whose hook is one of <paramref name="hooks"/> (all when none given), then forgets everything.</summary>
    public static List<string> Take(params string[] hooks)
    {
        var list = Calls.Where(c => hooks.Length == 0 || hooks.Contains(c[(c.IndexOf('.') + 1)..])).ToList();
        Calls.Clear();
        return list;
    }
}

/// <summary>A panel that writes every hook call into the <see cref="Journal"/> and can run code in its update.</summary>
public abstract class Probe<T> : UIPanel<T> where T : Probe<T>, new()
{
    public Action? DuringUpdate;

    protected abstract string Tag { get; }

    protected override void OnBind() => Journal.Calls.Add(Tag + ".Bind");
    protected override void OnOpen() => Journal.Calls.Add(Tag + ".Open");
    protected override void OnClose() => Journal.Calls.Add(Tag + ".Close");
    protected override void OnPause() => Journal.Calls.Add(Tag + ".Pause");
    protected override void OnResume() => Journal.Calls.Add(Tag + ".Resume");

    protected override void OnUpdate()
    {
        Journal.Calls.Add(Tag + ".Update");
        DuringUpdate?.Invoke();
    }
}

/// <summary>A probe on the popup layer.</summary>
public abstract class PopupProbe<T> : Probe<T> where T : PopupProbe<T>, new()
{
    public override UILayer Layer => UILayer.Popup;
}

public sealed class FullA : Probe<FullA> { protected override string Tag => "A"; }
public sealed class FullB : Probe<FullB> { protected override string Tag => "B"; }
public sealed class FullC : Probe<FullC> { protected override string Tag => "C"; }
public sealed class FullZ : Probe<FullZ> { protected override string Tag => "Z"; }
public sealed class Pop1 : PopupProbe<Pop1> { protected override string Tag => "P1"; }
public sealed class Pop2 : PopupProbe<Pop2> { protected override string Tag => "P2"; }
public sealed class Pop3 : PopupProbe<Pop3> { protected override string Tag => "P3"; }

public sealed class SysTop : Probe<SysTop>
{
    protected override string Tag => "T";
    public override UILayer Layer => UILayer.Top;
}

public sealed class SysBottom : Probe<SysBottom>
{
    protected override string Tag => "Bo";
    public override UILayer Layer => UILayer.Bottom;
}
