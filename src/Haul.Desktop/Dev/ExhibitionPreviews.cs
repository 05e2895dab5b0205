using Haul.Engine;

namespace Haul.Desktop.Dev;

/// <summary>How the exhibition's panels open for a look: the hall, the manager with its tooltip, the picker on a four-line exhibit, a swap.</summary>
static class ExhibitionPreviews
{
    [PanelPreview(typeof(ShowUI), Seconds = 1.3f)] // the iris opens again 1.1 s after the hall
    static void Hall() => EnterMapUI.Use(() => ShowUI.Ins.Open());

    [PanelPreview(typeof(ShowMgrUI), Seconds = 0.6f)]
    static void Manager()
    {
        ShowMgrUI.Ins.Open();
        Tooltip().Forget("[Preview] manager:");
    }

    static async Task Tooltip()
    {
        await Frame.WaitUntil(() => ShowMgrUI.Ins.IsLoaded || !ShowMgrUI.Ins.IsLoading);
        await Frame.Next();
        ShowMgrUI.Ins.Go?.transform.Find("@ProfitPanel")?.sceneObject.SetActive(true);
    }

    [PanelPreview(typeof(ShowSelectUI), Seconds = 0.6f)]
    static void Picker() => ShowSelectUI.Open(FourLineSlot());

    [PanelPreview(typeof(ShowChangeUI), Seconds = 0.6f)]
    static void Swap()
    {
        if (Game.Ins is not { } game) return;
        // A spare of an exhibited collectible, best first: the candidate against the one on its stand.
        var spare = game.allGrids.SelectMany(g => g.items)
            .Where(i => i.id >= 35 && i.id <= 45 && !i.entryShow && game.showSelect[i.id - 35] != null)
            .OrderByDescending(i => i.entryValue4 + i.entryValue3 + i.entryValue2)
            .FirstOrDefault();
        if (spare != null) ShowChangeUI.Ins.Show(spare);
    }

    /// <summary>A slot whose exhibit has all four lines (slot 0 without one).</summary>
    static int FourLineSlot()
    {
        var shown = Game.Ins?.showSelect ?? [];
        for (int i = 0; i < shown.Length; i++)
            if (shown[i] is { entryCheck: true, entryValue2: > 0, entryValue3: > 0, entryValue4: > 0 }) return i;
        return 0;
    }
}
