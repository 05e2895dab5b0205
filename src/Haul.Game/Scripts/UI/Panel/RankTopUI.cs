using KorvoSDK;

namespace Haul;

/// <summary>
/// The honour popup. A stand-in until the leaderboard screens are built: it keeps what it was asked to show
/// and logs the title.
/// </summary>
public sealed class RankTopUI
{
    static RankTopUI? _ins;

    static RankTopUI() => Statics.OnReset(() => _ins = null);

    public static RankTopUI Ins => _ins ??= new RankTopUI();

    /// <summary>The honours and title of the last <see cref="Show"/>.</summary>
    public (List<ScoreResult> List, string Title)? Shown { get; private set; }

    /// <summary>Shows the honours under <paramref name="title"/>; nothing for an empty list.</summary>
    public void Show(List<ScoreResult> list, string title)
    {
        if (list.Count == 0) return;
        Shown = (list, title);
        Log.Info("[RankTopUI] " + title);
    }
}
