/*
 * Checks the pure rules behind the leaderboard as tables of inputs and expected results. The
 * functions called on RankingUI and RankingData are static and get what they need as arguments, so
 * no scene, server or clock is set up here. Places are counted from 1, while the ranks in the
 * standings are counted from 0. Most cases sit on a boundary, so a changed comparison or rounding
 * mode fails a row.
 */
namespace Haul.Tests.Online;

/// <summary>The leaderboard screens' display rules: cohort label, bands, medals, the carousel's snap and wrap, paging and names.</summary>
public sealed class RankingRulesTests
{
    /// <summary>
    /// The digit is the start's day of the week counted from Sunday as 1, so Monday gives 2 and
    /// Saturday 7. Dates are compared, not elapsed hours: 12-20 23:59 to 12-27 00:00 is barely over
    /// six days, yet counts as seven and gives the label for everyone.
    /// </summary>
    [Theory]
    [InlineData("2026-12-21 09:00", "2026-12-24 20:00", "2服")] // a Monday start three days ago
    [InlineData("2026-12-27 12:00", "2026-12-27 12:00", "1服")]
    [InlineData("2026-12-19 23:59", "2026-12-25 00:01", "7服")]
    [InlineData("2026-12-20 23:59", "2026-12-27 00:00", "全服")] // seven calendar days
    [InlineData("2026-12-01 00:00", "2026-12-27 12:00", "全服")]
    public void The_cohort_label_names_the_start_weekday_for_seven_calendar_days(string start, string now, string label) =>
        Assert.Equal(label, RankingUI.AreaName(Parse(start), Parse(now)));

    static DateTime Parse(string text) => DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Bands end at places 3, 10 and 50, and later places share band 3. Medal 4 stands for no
    /// medal.
    /// </summary>
    [Theory]
    [InlineData(1, "第1名", 0, 1)]
    [InlineData(3, "第3名", 0, 3)]
    [InlineData(4, "第4名", 1, 4)]
    [InlineData(10, "第10名", 1, 4)]
    [InlineData(11, "五十强", 2, 4)]
    [InlineData(50, "五十强", 2, 4)]
    [InlineData(51, "百强", 3, 4)]
    [InlineData(RankingData.RankNone + 1, "百强", 3, 4)]
    public void Places_have_a_band_text_a_badge_and_a_medal_for_the_first_three(int place, string text, int band, int medal)
    {
        Assert.Equal(text, RankingData.RangeText(place));
        Assert.Equal(band, RankingData.PlaceBand(place));
        Assert.Equal(medal, RankingUI.MedalIndex(place));
    }

    /// <summary>
    /// With cells of 216 in a viewport of 1080, item 2 is centred at x = 0. At x = -324 the centre
    /// is at (324 + 540) / 216 - 0.5 = 3.5, which rounds to the even 4, and 4 - 2 cells give 432.
    /// SnapGoal returns a positive scroll distance, hence the minus sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]            // item 2 centred: already there
    [InlineData(-100f, 0f)]         // less than half an item off: back
    [InlineData(-108f, 0f)]         // exactly half: to the even item (2)
    [InlineData(-324f, -432f)]      // half between items 3 and 4: to 4
    [InlineData(-300f, -216f)]
    public void The_snap_goes_to_the_nearest_item_halves_to_the_even_one(float contentX, float target) =>
        Assert.Equal(target, -RankingUI.SnapGoal(contentX, 1080, 216), 0.01f);

    /// <summary>
    /// Null means no jump; 0.18 and 0.82 lie just inside the middle, which runs from 0.1765 to
    /// 0.8235.
    /// </summary>
    [Theory]
    [InlineData(0.10f, 0.10f + 0.6471f)]
    [InlineData(0.90f, 0.90f - 0.6471f)]
    [InlineData(0.50f, null)]
    [InlineData(0.18f, null)]
    [InlineData(0.82f, null)]
    public void The_carousel_wraps_one_copy_of_the_kinds_when_it_leaves_the_middle(float p, float? jumped)
    {
        // 22 cells of 216 in a 1080 viewport: one copy is 2376 / 3672 = 0.6471 of the range; the middle is 0.5 ± 0.3235.
        var result = RankingUI.Wrap(p, 22 * 216, 1080);
        if (jumped == null) Assert.Null(result);
        else Assert.Equal(jumped.Value, result!.Value, 0.001f);
    }

    /// <summary>
    /// With nothing loaded a pull does not count, and resting exactly at the end (0.0) is not past
    /// it.
    /// </summary>
    [Theory]
    [InlineData(false, 20, 90, -0.01f, true)]
    [InlineData(true, 20, 90, -0.01f, false)]
    [InlineData(false, 90, 90, -0.01f, false)]
    [InlineData(false, 20, 90, 0.0f, false)]
    [InlineData(false, 0, 90, -0.01f, false)]
    public void A_further_page_loads_only_when_pulled_past_the_end_with_rows_left(bool loading, int loaded, int total, float position, bool due) =>
        Assert.Equal(due, RankingUI.ShouldLoadMore(loading, loaded, total, position));

    /// <summary>
    /// An emoji takes two UTF-16 units but counts as one character, so twelve of the thirteen
    /// remain and no pair is split. Markup is kept as text and counts towards the limit.
    /// </summary>
    [Theory]
    [InlineData("玩家1", "玩家1")]
    [InlineData("一位名字特别特别长的资深收藏家", "一位名字特别特别长的资深")]
    [InlineData("<b>大胆</b>藏家", "<b>大胆</b>藏家")]
    [InlineData("a\nb\tc", "a b c")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀😀😀😀😀😀")]
    [InlineData(null, "")]
    public void Other_players_names_are_cut_to_twelve_whole_characters(string? name, string shown) =>
        Assert.Equal(shown, RankingUI.PlainName(name));

    /// <summary>
    /// The result is the index of a kind, not a rank, so 0 can mean either kind 0 or no standing.
    /// </summary>
    [Fact]
    public void The_best_standing_is_the_smallest_rank_first_on_ties_and_kind_zero_without_one()
    {
        Assert.Equal(0, RankingUI.BestStanding(null));
        Assert.Equal(0, RankingUI.BestStanding([null, null]));
        Assert.Equal(2, RankingUI.BestStanding([new() { Rank = 5 }, null, new() { Rank = 3 }, new() { Rank = 3 }]));
    }
}
