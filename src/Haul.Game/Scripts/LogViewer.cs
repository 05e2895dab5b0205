using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The in-game log viewer over every screen: it keeps the latest log lines from its creation on and shows them in
/// a scrolling window with a close button at its top right. Opened from the settings' log report button.
/// </summary>
public sealed class LogViewer : Behaviour
{
    public const int Keep = 300;

    public SceneObject? window;
    public Label? text;
    public Button? close;

    readonly MemoryLogSink _lines = new(Keep);

    public bool IsShown => window != null && window.activeSelf;

    protected override void Awake()
    {
        Log.AddSink(_lines);
        close?.onClick.AddListener(Hide);
        window?.SetActive(false);
    }

    protected override void OnDestroy() => Log.RemoveSink(_lines);

    public void Show()
    {
        if (text != null)
            text.text = string.Join("\n", _lines.Lines.Select(l => l.Level.ToString().ToUpperInvariant()[0] + " " + l.Message));
        window?.SetActive(true);
    }

    public void Hide() => window?.SetActive(false);
}
