/*
 * Opens the promotion popup for one made-up game and presses its button as a player would. A press
 * starts a timed sequence, so the tests advance the clock by 0.6 seconds before they check coins,
 * the list of rewarded games and the opened addresses. The store id decides everything: it is the
 * key that stops a second reward and also becomes part of the address.
 */
using Haul.Engine.UI;
using Haul.Tests.Support;
using NUBOGAME;

namespace Haul.Tests.Online;

/// <summary>The cross-promotion popup on its real template: the reward for visiting a game's store page, once per game.</summary>
public sealed class RecommendedScreenTests : PanelTest
{
    static Haul.SaveData Data => Haul.SaveData.Ins;

    public RecommendedScreenTests()
    {
        OpenLoaded<TextUI>();
        // A fixed prefix makes the full address predictable, so the test can compare it as a
        // whole.
        GameSettings.SetOverride(nameof(Env.StoreLinkPrefix), "https://store.test/app?app_id=");
    }

    /// <summary>
    /// Set opens the popup, but its template loads over several frames, so the nodes can be used
    /// only after IsLoaded.
    /// </summary>
    RecommendedUI Show(string? tapId)
    {
        var ui = RecommendedUI.Ins;
        ui.Set(new NuboRecData { Id = 2, GameName = "方块农场", GameTapId = tapId, GamePostH = null });
        Assert.True(Host.RunUntil(() => ui.IsLoaded));
        return ui;
    }

    Button Ok(RecommendedUI ui) => Ui.Get(ui.Go!, "Dialog/@BtnOk").GetComponent<Button>()!;

    /// <summary>
    /// Reads the save file back from storage, so a match proves that the reward was written and not
    /// only held in memory.
    /// </summary>
    string SavedRecord() => FileStorage.AesLoad(Data.FileDataName()) ?? "";

    [Fact]
    public void Ok_pays_once_per_game_records_it_saves_and_opens_the_store_page_each_time()
    {
        var ui = Show("000002");
        var ok = Ok(ui);

        Ui.Click(ok.sceneObject);
        Assert.False(ok.interactable); // off until the sequence ends
        Assert.Equal(0, Data.Coin);
        Ui.Advance(0.6);

        Assert.Equal(RecommendedUI.Reward, Data.Coin);
        Assert.Contains("000002", Data.Recs);
        Assert.Contains("\"Recs\":[\"000002\"]", SavedRecord());
        Assert.True(ok.interactable);
        Assert.True(Ui.Get(ui.Go!, "Dialog/@CoinTarget").activeSelf);
        Assert.Equal(new Uri("https://store.test/app?app_id=000002&source=outer"), Assert.Single(Host.OpenedUrls));
        Assert.True(ui.Active); // the popup stays open

        // The second press finds the id in Recs, so the coins stay the same while the store page
        // opens again.
        Ui.Click(ok.sceneObject);
        Ui.Advance(0.6);
        Assert.Equal(RecommendedUI.Reward, Data.Coin);
        Assert.Equal(2, Host.OpenedUrls.Count);
    }

    /// <summary>
    /// One character that is not a digit rejects the whole id, as "12a4" shows, so nothing from it
    /// reaches the address.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("12a4")]
    [InlineData("../../evil")]
    public void A_store_id_that_is_not_all_digits_pays_and_opens_nothing(string? tapId)
    {
        var ui = Show(tapId);

        Ui.Click(Ok(ui).sceneObject);
        Ui.Advance(0.6);

        Assert.Equal(0, Data.Coin);
        Assert.Empty(Data.Recs);
        Assert.Empty(Host.OpenedUrls);
    }

    [Fact]
    public void The_dim_closes_the_popup_and_null_opens_nothing()
    {
        var ui = Show("000003");
        Ui.Click(new Haul.Engine.Vector2(40, 40));
        Assert.False(ui.Active);
        // The popup is already closed here, so this shows that null does not bring it back.
        ui.Set(null);
        Assert.False(ui.Active);
    }

}
