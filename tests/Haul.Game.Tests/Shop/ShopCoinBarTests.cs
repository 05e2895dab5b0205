/*
 * Checks the currency bar's balances and the icons that fly into it when something is granted.
 * PlayAnim takes a type, a start point and an amount; IconCount turns type and amount into a
 * number of icons, and InFlight tells how many are still under way. Type 1 is bonds, 2 diamonds, 3
 * tickets and 0 coins. The constructor opens the bar for each test, and time moves only through
 * Host.Step and Host.Advance, so a test decides when flights end.
 */
using Haul.Engine;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Shop;

/// <summary>The currency bar: its balances, how many icons a grant shows, their flight, sound, pulse and cap.</summary>
public sealed class ShopCoinBarTests : PanelTest
{
    readonly RecordingAudio _audio;
    readonly ShopCoinUI _ui;

    public ShopCoinBarTests()
    {
        _audio = RecordingAudio.Install(); // after the host reset the statics
        _ui = OpenLoaded<ShopCoinUI>();
        Host.Step();
    }

    Image Icon(string chip, string name) => _ui.Go!.transform.Find($"@Group/{chip}/Icon/{name}")!.sceneObject.GetComponent<Image>()!;

    /// <summary>
    /// Looks at the bar's direct children, inactive ones included, so icons that have landed and
    /// been switched off are found too.
    /// </summary>
    List<SceneObject> Flying(string name) => Enumerable.Range(0, _ui.Transform!.childCount)
        .Select(i => _ui.Transform.GetChild(i).sceneObject).Where(o => o.name == name).ToList();

    /// <summary>
    /// Type, amount, icons. Amounts come in pairs around a threshold, the upper bound belonging to
    /// the lower step: 30 bonds show 3 icons, 31 show 5. An unknown type with a negative amount
    /// still gives 3.
    /// </summary>
    public static TheoryData<int, long, int> Counts => new()
    {
        { 1, 30, 3 }, { 1, 31, 5 }, { 1, 100, 5 }, { 1, 101, 8 }, { 1, 300, 8 }, { 1, 301, 12 }, { 1, 800, 12 }, { 1, 801, 18 },
        { 1, 2000, 18 }, { 1, 2001, 25 },
        { 2, 150, 3 }, { 2, 151, 6 }, { 2, 800, 6 }, { 2, 801, 10 }, { 2, 2500, 10 }, { 2, 2501, 15 }, { 2, 4500, 15 },
        { 2, 4501, 22 }, { 2, 6480, 22 }, { 2, 8000, 22 }, { 2, 8001, 30 }, { 2, 12960, 30 },
        { 3, 3, 3 }, { 3, 4, 5 }, { 3, 10, 5 }, { 3, 11, 8 }, { 3, 20, 8 }, { 3, 21, 12 }, { 3, 36, 12 }, { 3, 37, 16 },
        { 3, 60, 16 }, { 3, 61, 20 },
        { 0, 10, 3 }, { 0, 11, 6 }, { 0, 50, 6 }, { 0, 51, 10 }, { 0, 200, 10 }, { 0, 201, 15 }, { 7, -1, 3 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_number_of_icons_follows_the_type_and_the_amount(int type, long value, int icons) =>
        Assert.Equal(icons, ShopCoinUI.IconCount(type, value));

    [Fact]
    public void Diamonds_fly_into_their_icon_with_a_sound_and_a_pulse_on_every_seventh()
    {
        float maxScale = 1;
        var target = Icon("Diamonds", "@DiamondIcon");
        _ui.PlayAnim(2, new Vector3(540, 900, 0), 6_480); // 22 icons: numbers 0, 7, 14 and 21 sound
        Assert.Equal(22, _ui.InFlight(2));

        for (int frame = 0; frame < 150; frame++)
        {
            Host.Step();
            // The peak is recorded frame by frame, because the pulse is over by the time the loop
            // ends.
            maxScale = MathF.Max(maxScale, target.transform.localScale.x);
        }

        Assert.Equal(Enumerable.Repeat(SeAudio.GetCoin, 4), _audio.Shots);
        // Four pulses run during the flight. The peak stays under 1.5 and the scale returns to 1,
        // so they must not build on each other.
        Assert.InRange(maxScale, 1.4f, 1.5f);
        Assert.Equal(1f, target.transform.localScale.x, 3);
        Assert.Equal(0, _ui.InFlight(2));
        var icons = Flying("Diamond");
        Assert.InRange(icons.Count, 1, 22); // pooled images are reused by later icons
        Assert.All(icons, i => Assert.True(!i.activeSelf && Vector3.Distance(i.transform.position, target.transform.position) < 0.01f));
        Assert.Equal(target.sprite, icons[0].GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void At_most_200_icons_of_a_type_fly_at_once_and_other_types_are_not_held_up()
    {
        // Each call asks for 30 icons. Six give 180, and the seventh may add only 20 before the
        // cap of 200.
        for (int i = 0; i < 7; i++) _ui.PlayAnim(2, Vector3.zero, 12_960);
        _ui.PlayAnim(3, Vector3.zero, 91);
        _ui.PlayAnim(1, Vector3.zero, 30);

        // Counted before any host step, so icons belong to the flight as soon as PlayAnim returns.
        Assert.Equal((200, 20, 3), (_ui.InFlight(2), _ui.InFlight(3), _ui.InFlight(1)));
        Host.Advance(4);
        Assert.Equal((0, 0, 0), (_ui.InFlight(2), _ui.InFlight(3), _ui.InFlight(1)));
        Assert.NotEmpty(Flying("Ticket"));
        Assert.NotEmpty(Flying("Bond"));
    }

    [Fact]
    public void Coins_have_no_target_in_the_bar_and_show_nothing()
    {
        _ui.PlayAnim(0, Vector3.zero, 1_000);
        Host.Advance(2);
        Assert.Empty(Flying("Coin"));
        Assert.Empty(_audio.Shots);
    }

    [Fact]
    public void The_balances_are_rewritten_only_when_they_change()
    {
        var data = Haul.SaveData.Ins;
        (data.Coin, data.Bonds, data.Diamond, data.CardBonds) = (128_800_000, 3_280, 6_480, 25);
        Host.Step();
        string Value(string chip, string name) => _ui.Go!.transform.Find($"@Group/{chip}/Value/{name}")!.sceneObject.GetComponent<Label>()!.text;
        // Large amounts are shown in units of 10,000: 128,800,000 coins read 12880万.
        Assert.Equal(("12880万", "3280", "6480", "25"), (Value("Coins", "@Coin"), Value("Bonds", "@Bonds"), Value("Diamonds", "@Diamond"), Value("Tickets", "@CardBonds")));

        var bonds = _ui.Go!.transform.Find("@Group/Bonds/Value/@Bonds")!.sceneObject.GetComponent<Label>()!;
        // A text put in by hand works as a probe: it survives the next step only if the bar leaves
        // an unchanged balance alone.
        bonds.text = "stale";
        Host.Step();
        Assert.Equal("stale", bonds.text);
        // A drop to 0 is a change like any other and must replace the probe text.
        data.Bonds = 0;
        Host.Step();
        Assert.Equal("0", bonds.text);
    }
}
