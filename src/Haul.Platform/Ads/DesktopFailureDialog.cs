using Haul.Engine;
using Lumaro.Dirichlet;
using UI;

namespace Haul.Platform;

/// <summary>The ad service's final-failure text in the game's confirm dialog; with no panel manager, the warning log.</summary>
public sealed class DesktopFailureDialog : IFailureDialogView
{
    public const string Title = "广告服务";

    // The text runs to several paragraphs; the confirm dialog's message box holds them at this size.
    const string SizeOpen = "<size=70%>", SizeClose = "</size>";

    string? _shown;

    public void Show(string text)
    {
        if (UIMgr.Ins == null)
        {
            Log.Warning("[TvDirichlet] " + text);
            return;
        }
        _shown = SizeOpen + text + SizeClose;
        PopupUI.Ins.Set(Title, _shown, null);
    }

    /// <summary>Closes the dialog only while it still shows this text.</summary>
    public void Dismiss()
    {
        var popup = PopupUI.Ins;
        if (_shown != null && popup.Active && popup.Content == _shown) popup.Close();
        _shown = null;
    }
}
