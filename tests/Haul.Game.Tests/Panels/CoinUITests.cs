/*
 * Checks the coin flight of CoinUI and its counter label. The constructor opens the panel with a
 * recording audio in place, so a test starts with the panel loaded and can read its sounds as a
 * list. PlayAnim raises InFlight at once, but coins move, sound and land only as the tests step
 * frames through Host. The label tests change the saved coins and read the label after one step.
 */
using Haul.Engine;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Panels;

public sealed class CoinUITests : PanelTest
{
    readonly RecordingAudio _audio;
    readonly CoinUI _ui;

    List<string> Sounds => _audio.Shots;

    public CoinUITests()
    {
        // The recorder has to be in place before the panel opens and plays anything, or sounds
        // would be missing from Sounds.
        _audio = RecordingAudio.Install(); // after the host reset the statics
        _ui = OpenLoaded<CoinUI>();
        Host.Step();
    }

    Image Icon => _ui.Go!.transform.Find("@Group/@Icon")!.sceneObject.GetComponent<Image>()!;

    /// <summary>
    /// Inactive children count too, so coins that have landed and gone back to the pool are in the
    /// list.
    /// </summary>
    List<SceneObject> Coins() => Enumerable.Range(0, _ui.Transform!.childCount)
        .Select(i => _ui.Transform.GetChild(i).sceneObject).Where(o => o.name == "Coin").ToList();

    /// <summary>
    /// Both edges of each band are tested: 99 still gives 1 coin and 100 gives 3. Zero and negative
    /// amounts give one coin, not none.
    /// </summary>
    [Theory]
    [InlineData(-5L, 1)]
    [InlineData(0L, 1)]
    [InlineData(99L, 1)]
    [InlineData(100L, 3)]
    [InlineData(4_999L, 3)]
    [InlineData(5_000L, 5)]
    [InlineData(19_999L, 5)]
    [InlineData(20_000L, 8)]
    [InlineData(99_999L, 8)]
    [InlineData(100_000L, 12)]
    [InlineData(999_999L, 12)]
    [InlineData(1_000_000L, 20)]
    [InlineData(1_999_999L, 20)]
    [InlineData(2_000_000L, 30)]
    [InlineData(long.MaxValue, 30)]
    public void The_number_of_coins_follows_the_amount(long price, int coins) => Assert.Equal(coins, CoinUI.CoinCount(price));

    [Fact]
    public void Coins_fly_out_and_land_on_the_counter_icon_with_a_sound_and_pulse_every_seventh()
    {
        float maxScale = 1;
        _ui.PlayAnim(new Vector3(540, 400, 0), 20_000); // 8 coins: numbers 0 and 7 sound
        Assert.Equal(8, _ui.InFlight);
        Host.Step(3);
        Assert.Contains(Coins(), c => c.activeSelf && Vector3.Distance(c.transform.position, new Vector3(540, 400, 0)) < 200);

        // The largest scale is gathered frame by frame, because the icon is back at scale 1 when
        // the loop ends.
        for (int frame = 0; frame < 120; frame++)
        {
            Host.Step();
            maxScale = MathF.Max(maxScale, Icon.transform.localScale.x);
        }

        Assert.Equal([SeAudio.GetCoin, SeAudio.GetCoin], Sounds);
        Assert.InRange(maxScale, 1.4f, 1.5f);
        Assert.Equal(1f, Icon.transform.localScale.x, 3);
        Assert.Equal(0, _ui.InFlight);
        var coins = Coins();
        Assert.InRange(coins.Count, 1, 8); // pooled images are reused by later coins
        var target = Icon.transform.position;
        Assert.All(coins, c =>
        {
            Assert.False(c.activeSelf);
            Assert.True(Vector3.Distance(c.transform.position, target) < 0.01f, $"a coin ended at {c.transform.position}, not at {target}");
        });
    }

    [Fact]
    public void Only_numbers_that_are_multiples_of_seven_sound_so_three_coins_after_three_in_flight_are_silent()
    {
        _ui.PlayAnim(Vector3.zero, 100);  // numbers 0 to 2: one sound
        // A single step keeps the first three coins in flight while the next three start.
        Host.Step();
        _ui.PlayAnim(Vector3.zero, 100);  // numbers 3 to 5: none
        Host.Advance(2);
        Assert.Equal([SeAudio.GetCoin], Sounds);
    }

    [Fact]
    public void No_more_than_200_coins_are_in_flight()
    {
        // 6 × 30 = 180, then 12 and 3 more make 195, five short of the limit.
        for (int i = 0; i < 6; i++) _ui.PlayAnim(Vector3.zero, 2_000_000);
        _ui.PlayAnim(Vector3.zero, 100_000);
        _ui.PlayAnim(Vector3.zero, 100);
        Assert.Equal(195, _ui.InFlight);

        // This asks for 30 coins with only 5 places left: the call is cut to fit, not refused as a
        // whole.
        _ui.PlayAnim(Vector3.zero, 2_000_000);

        Assert.Equal(200, _ui.InFlight);
        Host.Advance(4);
        Assert.Equal(0, _ui.InFlight);
        Assert.InRange(Coins().Count, 1, 200);
    }

    [Fact]
    public void The_counter_shows_the_saved_coins_and_rewrites_its_label_only_when_they_change()
    {
        var label = _ui.Go!.transform.Find("@Group/@Price")!.sceneObject.GetComponent<Label>()!;
        Assert.Equal("0", label.text);

        Haul.SaveData.Ins.Coin = 123_456;
        Host.Step();
        Assert.Equal(Game.PriceFormat(123_456), label.text);

        // The hand-written text is a probe: it survives a step only if the panel leaves the label
        // alone.
        label.text = "stale";
        Host.Step();
        Assert.Equal("stale", label.text);

        Haul.SaveData.Ins.Coin = 99;
        Host.Step();
        Assert.Equal("99", label.text);
    }

    [Fact]
    public void Coins_ask_for_no_money_change_and_need_the_counter_loaded()
    {
        Haul.SaveData.Ins.Coin = 5;
        _ui.PlayAnim(Vector3.zero, 1_000);
        Assert.Equal(5, Haul.SaveData.Ins.Coin);

        // The first coins must land before the unload, so that the zero below speaks for the
        // second call alone.
        Host.Advance(2);
        _ui.Close();
        _ui.Unload();
        _ui.PlayAnim(Vector3.zero, 1_000);
        Assert.Equal(0, _ui.InFlight);
    }
}
