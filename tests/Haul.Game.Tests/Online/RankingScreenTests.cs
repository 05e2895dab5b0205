/*
 * Drives the leaderboard screen and the honour popup through their real nodes, with clicks and
 * scroll positions, and checks both what is shown and which requests reached the development
 * server. The constructor prepares the catalogue, clock and login, then empties the request log,
 * so a test counts only its own traffic. Tests that need a standing set the saved items and a
 * canned rank answer before opening, because the opening flow picks its board from them. Loading
 * is asynchronous, so assertions follow a wait for a settled state. The server is shared by the
 * whole class, so its faults are cleared before and after each test.
 */
using Haul.DevServices;
using Haul.DevServices.Traffic;
using Haul.Engine;
using Haul.Engine.UI;
using Haul.Tests.Bag;
using Haul.Tests.Support;
using KorvoSDK;

namespace Haul.Tests.Online;

/// <summary>
/// The leaderboard screen and the honour popup on the real game scene and templates, against the development
/// services with the seeded players (90 on every board), a fixed clock in UTC+8 and a signed-in backend user.
/// </summary>
public sealed class RankingScreenTests : PanelTest, IClassFixture<SeededDevServer>
{
    /// <summary>
    /// Standings replaces the answer of this path, which is how a test decides the player's own
    /// ranks.
    /// </summary>
    const string MinePath = "/korvo/List/Patch/User/Get/";

    readonly SeededDevServer _server;
    readonly FakeClock _clock = new();
    readonly KUserFull _me;

    /// <summary>
    /// Each test logs in with a new random id, so the tests do not share a backend user on the
    /// common server. The request log is cleared last, or the login's own calls would be counted.
    /// </summary>
    public RankingScreenTests(SeededDevServer server)
    {
        _server = server;
        Services.Faults.ClearAll();
        BagTestKit.ShippedCatalogue();
        TimeManager.Clock = _clock;
        TimeManager.Init(_clock.DeviceUtcTicks);
        RecordingAudio.Install();
        OpenLoaded<TextUI>();
        KorvoCore.Init(Services.KorvoBase, DevServer.AppId, DevServer.AppKey, DevServer.MasterKey);
        var login = KorvoCore.TapOAuthLogin(Env.TapId, Guid.NewGuid().ToString("N"), "mac", "kid");
        Assert.True(RunUntilReal(() => login.IsCompleted));
        _me = login.Result!;
        Data.User = _me;
        Services.Requests.Clear();
    }

    DevServicesHost Services => _server.Host;

    static Haul.SaveData Data => Haul.SaveData.Ins;

    /// <summary>
    /// The fixture's server outlives the test, so a fault left set would reach the next one.
    /// </summary>
    public override void Dispose()
    {
        Services.Faults.ClearAll();
        base.Dispose();
    }

    /// <summary>Opens the screen and runs frames until its opening flow has selected a board and loaded its first page.</summary>
    RankingUI Open()
    {
        var ui = OpenLoaded<RankingUI>();
        // All four conditions are needed: rows may be present while a page is still loading, and
        // the carousel may still be moving or be centred on another kind than the selected one.
        Assert.True(RunUntilReal(() => ui.DataCount > 0 && !ui.IsLoadingPage && !ui.IsSnapping && ui.CenterId == ui.Selected),
            "the opening did not settle on a board");
        return ui;
    }

    /// <summary>
    /// The player's own row is a ListItem too and is left out. Sorting by rank makes index 0 the
    /// first place, whatever the order in the hierarchy.
    /// </summary>
    static List<RankingUI.ListItem> Rows(RankingUI ui) =>
        ui.Go!.GetComponentsInChildren<RankingUI.ListItem>().Where(r => r.sceneObject.activeInHierarchy && r != ui.SelfView)
            .OrderBy(r => r.Data!.Rank).ToList();

    static ScrollView BoardScroll(RankingUI ui) => ui.Go!.transform.Find("Box/@List")!.sceneObject.GetComponent<ScrollView>()!;

    /// <summary>
    /// Page 0 stays empty and the items go to page 1. The entry value is set before Init, and
    /// EntryCheck then marks the item as appraised.
    /// </summary>
    static void Own(params int[] ids) => Data.Item = [new List<BagItem>(), [.. ids.Select(id =>
    {
        var item = new BagItem { entryValue1 = 2 };
        Assert.True(item.Init(id));
        item.EntryCheck();
        return item;
    })]];

    /// <summary>The rank fetch answers these standings by rare index (null: none).</summary>
    void Standings(params int?[] ranks) => Services.Faults.Set(MinePath, Fault.Status(200, "[" + string.Join(",",
        Enumerable.Range(0, BagItemData.Rares.Count).Select(i => i < ranks.Length && ranks[i] is { } r ? $"{{\"Rank\":{r},\"Score\":5,\"Data\":\"01000000\"}}" : "null")) + "]"));

    /// <summary>
    /// The first page takes 20 rows and later ones ask for 60, so the count runs 20, 80 and then
    /// 90, where the last request brings only the remaining 10.
    /// </summary>
    [Fact]
    public void The_seeded_board_shows_twenty_rows_with_medals_and_sixty_more_each_time_it_is_pulled_past_its_end()
    {
        var ui = Open();

        Assert.Equal((0, 20, 90), (ui.Selected, ui.DataCount, ui.Data!.Count));
        Assert.False(ui.Go!.transform.Find("Box/@Null")!.sceneObject.activeSelf);
        var rows = Rows(ui);
        Assert.Equal(["1", "2", "3", "4"], rows.Take(4).Select(r => r.rank.text));
        Assert.Equal([(true, false, false), (false, true, false), (false, false, true), (false, false, false)],
            rows.Take(4).Select(r => (r.no1.activeSelf, r.no2.activeSelf, r.no3.activeSelf)));
        Assert.All(rows, r => Assert.True(r.userName.text.Length <= RankingUI.MaxNameLength));
        // Markup in a name is shown as plain text and counted: with a limit of twelve, the eleven
        // characters of the opening tag leave room for one more.
        Assert.Contains(rows, r => r.userName.text == "<color=red>红字</color>玩家"[..RankingUI.MaxNameLength]);
        Assert.False(ui.SelfView.sceneObject.activeSelf); // no standing on this board
        Assert.True(RunUntilReal(() => rows[3].avatar.texture != null), "the avatars did not load");

        var scroll = BoardScroll(ui);
        scroll.verticalNormalizedPosition = -0.05f; // pulled past the end
        Assert.True(RunUntilReal(() => ui.DataCount == 80 && !ui.IsLoadingPage));
        // Consecutive ranks from 0 to 79 prove that the second page was appended without a gap or
        // a repeated row.
        Assert.Equal(Enumerable.Range(0, 80), ui.Data!.Data!.Select(r => r.Rank));
        scroll.verticalNormalizedPosition = -0.05f;
        Assert.True(RunUntilReal(() => ui.DataCount == 90 && !ui.IsLoadingPage));

        // The count is taken before the pull, so an unchanged count shows that no request goes out
        // once all 90 rows are loaded.
        int pages = Services.Requests.For("/korvo/List/item_0_0/Rank").Count;
        scroll.verticalNormalizedPosition = -0.05f;
        Host.Step(5);
        Assert.Equal(pages, Services.Requests.For("/korvo/List/item_0_0/Rank").Count); // the board is complete
        Assert.Equal(["?skip=0&take=20", "?skip=20&take=60", "?skip=80&take=60"],
            Services.Requests.For("/korvo/List/item_0_0/Rank").Select(r => r.Query));
    }

    [Fact]
    public void Opening_centres_the_best_standings_kind_and_shows_its_board_and_own_row()
    {
        // Rare kinds start at catalogue id 35, so 37 and 39 are kinds 2 and 4. Kind 4 has rank 0,
        // which beats rank 5 of kind 2, so the carousel must open on 4. Rank 0 is then shown as
        // place 1 with the first medal.
        Own(37, 39);
        Standings(null, null, 5, null, 0);

        var ui = Open();

        Assert.Equal((4, 4), (ui.Selected, ui.CenterId));
        Assert.Equal(BagItemData.Rares[4].itemName, ui.Go!.transform.Find("NamePlate/@ItemName")!.sceneObject.GetComponent<Label>()!.text);
        Assert.Single(Services.Requests.For("/korvo/List/item_4_0/Rank"));
        Assert.True(ui.SelfView.sceneObject.activeSelf);
        Assert.Equal(("1", true, true, _me.Name), (ui.SelfView.rank.text, ui.SelfView.no1.activeSelf, ui.SelfView.self.activeSelf, ui.SelfView.userName.text));
        Assert.True(ui.Go.transform.Find("@BtnHistory/@HistoryOff")!.sceneObject.activeSelf);
    }

    [Fact]
    public void An_uploaded_score_not_ranked_yet_shows_as_unranked_without_a_medal()
    {
        // The player owns kind 0, but the rank answer is null for every kind. The own row must
        // still appear, unlike on a board for which the player has no item.
        Own(35);
        Standings();

        var ui = Open();

        Assert.True(ui.SelfView.sceneObject.activeSelf);
        Assert.Equal(("未上榜", false), (ui.SelfView.rank.text, ui.SelfView.no1.activeSelf || ui.SelfView.no2.activeSelf || ui.SelfView.no3.activeSelf));
    }

    [Fact]
    public void The_right_arrow_glides_to_a_later_kind_snaps_to_it_and_selects_its_board()
    {
        var ui = Open();
        var content = ui.Go!.transform.Find("Stage/@ItemList/Viewport/Content")!;
        // The recorder is installed again after opening, so the sounds checked below come from the
        // click onwards.
        var sounds = RecordingAudio.Install();

        Ui.Click(Ui.Get(ui.Go!, "Stage/@BtnRight"));

        Assert.True(RunUntilReal(() => ui.Selected > 0 && !ui.IsSnapping && !ui.IsLoadingPage && ui.DataCount == 20), "no later board was selected");
        Assert.Equal(ui.CenterId, ui.Selected);
        // At rest the content must lie exactly on a snap point. SnapGoal is the negated content
        // position, so the sum is zero when the carousel has really arrived.
        float x = ((RectTransform)content).anchoredPosition.x, w = 216;
        Assert.Equal(0, RankingUI.SnapGoal(x, 1080, w) + x, 0.5f);
        Assert.Contains(SeAudio.UIClick, sounds.Shots);
        // The selected board is fetched once, so passing or settling on a kind must not repeat its
        // load.
        Assert.Single(Services.Requests.For($"/korvo/List/item_{ui.Selected}_0/Rank"));
    }

    [Fact]
    public void View_shows_the_rows_item_with_its_entries_and_the_owners_avatar_and_a_bad_code_as_one_plain_line()
    {
        var ui = Open();
        var rows = Rows(ui);
        var good = rows[0];

        Ui.Click(good.view.sceneObject);

        var popup = ui.ItemPopup;
        Assert.True(popup.sceneObject.activeSelf);
        Assert.Equal(BagItemData.Rares[0].itemName, popup.itemName.text);
        var shown = ui.ViewedItem;
        // Encoding the shown item's entries again must give the row's own code, which proves that
        // decoding lost nothing.
        Assert.Equal(good.Data!.Data, RankingData.BuildEntry(shown));
        Assert.Equal((BagItemData.Rares[0].id, true), (shown.id, shown.entryCheck));
        Assert.Equal(ItemEntrySystem.Ins.CalculatePrice(shown), shown.price);
        // The avatar is found by name and parent together, and Single fails if more than one image
        // matches.
        var avatar = ui.Go!.GetComponentsInChildren<RawImage>().Single(r => r.sceneObject.name == "@Avatar" && r.transform.parent == popup.itemName.transform);
        Assert.True(avatar.sceneObject.activeSelf);
        Assert.True(RunUntilReal(() => avatar.texture != null));

        var at = (RectTransform)rows[1].transform;
        Assert.Contains(ui.Data!.Data!, r => r.Data == "zz00zz00"); // the seeded row with a broken code
        // Neither this code nor the next yields usable entries, so both fall back to a first entry
        // of 1 and zeros. That must happen without a logged problem, since the code comes from
        // another player's row.
        ui.ViewData(at, "zz00zz00", null);
        Assert.Equal([1, 0, 0, 0], Entries(ui.ViewedItem));

        ui.ViewData(at, "ff000000", null); // rows past this kind's entry groups
        Assert.Equal([1, 0, 0, 0], Entries(ui.ViewedItem));
        Assert.Empty(Problems("出问题了"));

        var popupRect = (RectTransform)popup.transform;
        // The left edge must lie between 0 and the screen width less the popup's own width, with
        // half a pixel of tolerance, so neither side is cut off.
        Assert.InRange(UIUtility.ScreenCenter(popupRect).x - popupRect.rect.width / 2, -0.5f, 1080 - popupRect.rect.width + 0.5f); // inside the screen
        // The popup's place depends on the row it was opened from, so the first of three points
        // that it does not cover is pressed.
        var outside = new[] { new Vector2(20, 20), new Vector2(20, 1900), new Vector2(1060, 20) }
            .First(p => !UIUtility.RectangleContainsScreenPoint(popupRect, p));
        Ui.Click(outside); // a press elsewhere closes it
        Assert.False(popup.sceneObject.activeSelf);
    }

    static int[] Entries(BagItem item) => [item.entryValue1, item.entryValue2, item.entryValue3, item.entryValue4];

    [Fact]
    public void The_honour_popup_names_the_band_of_each_place_and_checks_the_ranking_achievements()
    {
        // Score carries the rare kind here, not a number of points: 0, 4 and 9 lead to catalogue
        // ids 35, 39 and 44. Ranks 9, 10 and 50 become places 10, 11 and 51, on both sides of the
        // band limits.
        RankTopUI.Ins.Show([new ScoreResult { Score = 0, Rank = 9 }, new ScoreResult { Score = 4, Rank = 10 }, new ScoreResult { Score = 9, Rank = 50 }],
            RankingUI.NewHonoursTitle);
        Assert.True(Host.RunUntil(() => RankTopUI.Ins.IsLoaded));
        Host.Step();

        var rows = RankTopUI.Ins.Go!.GetComponentsInChildren<RankTopUI.ListItem>().Where(r => r.sceneObject.activeInHierarchy)
            .OrderBy(r => int.Parse(r.rank.text, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal([("第10名", "10", BagItemData.Data[35].itemName), ("五十强", "11", BagItemData.Data[39].itemName), ("百强", "51", BagItemData.Data[44].itemName)],
            rows.Select(r => (r.range.text, r.rank.text, r.itemName.text)));
        Assert.Equal("恭喜您已获得荣耀排名", RankTopUI.Ins.Go.transform.Find("Dialog/@Title")!.sceneObject.GetComponent<Label>()!.text);
        // Rank 9 (place 10) reaches the rows for the top 100 and the top 10, not the top 3 or first place.
        Assert.Equal([true, true, false, false], new[] { 34, 35, 36, 37 }.Select(Data.AchievementStates.ContainsKey));

        Ui.Click(new Vector2(60, 60)); // the dim around the dialog
        Assert.False(RankTopUI.Ins.Active);
        // An empty list must not open the popup; it was closed just before, so Active would show a
        // wrong opening.
        RankTopUI.Ins.Show([], "x");
        Assert.False(RankTopUI.Ins.Active);
    }
}
