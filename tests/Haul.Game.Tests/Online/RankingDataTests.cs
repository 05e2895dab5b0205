/*
 * Plays refreshes of RankingData against the local server and compares the requests sent, the
 * standings kept and the mails paid out. A test stocks the bag with Own, moves the fake clock with
 * Wait, and replaces the server's answers through Host.Faults where it needs particular ranks or
 * failures. Refresh returns 0 when it skips, 1 when it ran and 2 when it also settled. Scores are
 * uploaded before the ranks are fetched, and a due settlement then works from the fetched
 * standings. The last tests check the entry codes and reward bands alone, without a refresh.
 */
using Haul.DevServices.Traffic;
using Haul.Tests.Support;
using KorvoSDK;

namespace Haul.Tests.Online;

/// <summary>The leaderboard record against the development services: refresh, withdrawal, promotion, settlement and entry codes.</summary>
public sealed class RankingDataTests(DevServer server) : RankingTest(server)
{
    const string UploadPath = "/korvo/List/Patch/User/Update";
    /// <summary>
    /// Ends with a slash because the user's id follows. As a fault key it catches the fetch for
    /// whichever user is signed in.
    /// </summary>
    const string MinePath = "/korvo/List/Patch/User/Get/";

    // Sunday 27 December 2026, 12:00 in UTC+8; the next local midnight is 16:00 UTC.
    static readonly DateTime LocalNoon = new(2026, 12, 27, 12, 0, 0);
    /// <summary>
    /// Held in UTC ticks like SettleTick, whereas StartTick holds local ticks. Mixing the two would
    /// shift a time by eight hours.
    /// </summary>
    static readonly long NextMidnightUtc = new DateTime(2026, 12, 27, 16, 0, 0, DateTimeKind.Utc).Ticks;

    /// <summary>The rank fetch answers "no score" on every board, as for a score uploaded but not ranked yet.</summary>
    void NothingRankedYet() =>
        Host.Faults.Set(MinePath, Fault.Status(200, "[" + string.Join(",", Enumerable.Repeat("null", BagItemData.Rares.Count)) + "]"));

    [Fact]
    public void The_first_refresh_starts_the_cohort_uploads_the_best_appraised_item_and_only_schedules_the_settlement()
    {
        // Ids from 35 up map to boards from 0 up, so id 38 belongs to board 3. Of the three items
        // of this kind only the best appraised one may be uploaded.
        var best = Appraised(38, 9, 4, 2, 1);
        var unappraised = new BagItem();
        Assert.True(unappraised.Init(38));
        unappraised.price = int.MaxValue; // never counted: not appraised
        Own(Appraised(38, 1), best, unappraised);

        Assert.Equal(1, Refresh());

        Assert.Equal(LocalNoon.Ticks, Ranking.StartTick);
        Assert.Equal(NextMidnightUtc, Ranking.SettleTick);
        Assert.Equal(0, Ranking.RefreshTick); // the smaller of now + 10 min and the unscheduled settlement
        // The suffix is the weekday of the start, with Sunday as 0.
        Assert.Equal("item_3_0", Ranking.GetListName(3));
        Assert.Equal([.. Enumerable.Range(0, 11).Select(i => $"item_{i}_0")], Ranking.Rank!.Select((_, i) => Ranking.GetListName(i)));
        var standing = Ranking.Rank![3]!;
        Assert.Equal((best.price, RankingData.BuildEntry(best)), (standing.Score, standing.Data));
        Assert.InRange(standing.Rank, 0, 1000);
        // Boards for which the player owns nothing stay null and don't get a score of zero.
        Assert.All(Ranking.Rank.Where((_, i) => i != 3), Assert.Null);
        // SettleTick was still unset, so this refresh only plans the next midnight. No honours are
        // paid for a time before the player joined.
        Assert.Empty(Data.Email);
        Assert.Equal(["POST " + UploadPath, "POST " + MinePath + Me.Id], Paths());
        Assert.True(Engine.Logs.Contains("[\"item_0_0\",\"item_1_0\","));
    }

    [Fact]
    public void An_unchanged_score_is_not_uploaded_again_and_within_ten_minutes_nothing_is_asked_or_saved()
    {
        Own(Appraised(40, 5));
        Assert.Equal(1, Refresh());
        Host.Requests.Clear();

        Assert.Equal(1, Refresh()); // after the first refresh the ranks are fetched once more
        Assert.Equal(["POST " + MinePath + Me.Id], Paths());
        Assert.Equal(Clock.DeviceUtcTicks + RankingData.RefreshInterval, Ranking.RefreshTick);
        // The file's write time stands as proof that a skipped refresh doesn't save either.
        var saved = File.GetLastWriteTimeUtc(Ranking.FileDataName());
        Host.Requests.Clear();

        Wait(TimeSpan.FromMinutes(9));
        Assert.Equal(0, Refresh());
        Assert.Empty(Paths());
        Assert.Equal(saved, File.GetLastWriteTimeUtc(Ranking.FileDataName()));

        // Nine minutes plus one make exactly the interval, which already counts as due.
        Wait(TimeSpan.FromMinutes(1));
        Assert.Equal(1, Refresh());
        Assert.Equal(["POST " + MinePath + Me.Id], Paths());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Selling_the_last_appraised_item_of_a_kind_withdraws_its_score_even_when_the_withdrawal_fails(bool fails)
    {
        Own(Appraised(36, 3), Appraised(41, 2));
        Refresh();
        // The bag now lacks id 36, so board 1 has a standing but no item behind it, which is what
        // triggers the withdrawal.
        Own(Appraised(41, 2));
        // The board calls fail, the rank fetch with them: what is left is the refresh's own work.
        if (fails) Host.Faults.Set("/korvo/List/", Fault.Status(500, "down"));
        Host.Requests.Clear();

        Assert.Equal(1, Refresh());

        Assert.Contains("DELETE /korvo/List/item_1_0/User/" + Me.Id, Paths());
        Assert.Null(Ranking.Rank![1]);
        // The item of board 6 is still owned, so its standing must survive, even when the rank
        // fetch fails.
        Assert.NotNull(Ranking.Rank[6]);
        // Asked only without the fault, since a failing board call would return null whether or
        // not the score was gone.
        if (!fails) Assert.Null(Run(Korvo.GetScore("item_1_0")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_uploaded_score_the_fetch_does_not_rank_yet_stands_as_unranked_unless_the_upload_failed(bool uploadFails)
    {
        var item = Appraised(44, 7, 3);
        Own(item);
        // The fetch answers null for the board just uploaded to, so the standing can come only
        // from what the refresh remembers of its own upload. If that upload failed, there is
        // nothing to show.
        NothingRankedYet();
        if (uploadFails) Host.Faults.Set(UploadPath, Fault.Status(503, "busy"));

        Assert.Equal(1, Refresh());

        var standing = Ranking.Rank![9];
        if (uploadFails) Assert.Null(standing);
        else Assert.Equal((RankingData.RankNone, item.price, RankingData.BuildEntry(item)), (standing!.Rank, standing.Score, standing.Data));
    }

    [Fact]
    public void A_failed_rank_fetch_keeps_the_standings_and_a_malformed_answer_counts_as_failed()
    {
        Own(Appraised(35, 4));
        Refresh();
        var before = Ranking.Rank![0];
        // Eleven minutes get past the ten-minute interval, so the fetch is really tried and not
        // skipped.
        Wait(TimeSpan.FromMinutes(11));
        Host.Faults.Set(MinePath, Fault.Html);

        Assert.Equal(1, Refresh());

        // The very same object must still be there; a failed fetch neither clears nor rebuilds the
        // standings.
        Assert.Same(before, Ranking.Rank![0]);
    }

    /// <summary>
    /// 22 December 2026 is a Tuesday, which gives suffix 2. A start on the 20th at 12:01 is one
    /// minute short of seven whole days and keeps its cohort, while 12:00 reaches them and drops
    /// the suffix. Promoted drops it at once, whatever the start.
    /// </summary>
    public static TheoryData<string, string, bool, string> Names => new()
    {
        // start (local), now (local), promoted, board of kind 2
        { "", "2026-12-27 12:00", false, "item_2_0" },
        { "2026-12-22 09:00", "2026-12-27 12:00", false, "item_2_2" },
        { "2026-12-20 12:01", "2026-12-27 12:00", false, "item_2_0" },
        { "2026-12-20 12:00", "2026-12-27 12:00", false, "item_2" },
        { "2026-12-26 12:00", "2026-12-27 12:00", true, "item_2" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Boards_are_the_start_weekdays_cohort_for_seven_whole_days_then_the_all_server_board(string start, string now, bool promoted, string name)
    {
        Ranking.StartTick = start == "" ? 0 : DateTime.Parse(start, System.Globalization.CultureInfo.InvariantCulture).Ticks;
        Ranking.Promoted = promoted;
        Wait(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture) - LocalNoon);

        Assert.Equal(name, Ranking.GetListName(2));
    }

    [Fact]
    public void Promotion_comes_on_the_seventh_calendar_day_and_clears_the_cohort_standings()
    {
        // Promotion in a refresh counts calendar dates, unlike the whole days used for the board
        // name: the 20th to the 27th makes seven, though fewer hours have passed.
        Ranking.StartTick = new DateTime(2026, 12, 20, 23, 0, 0).Ticks; // six days and 13 hours ago, seven dates back
        Ranking.Rank = [new ScoreResult { Rank = 4, Score = 1 }];
        // With no ranks coming back, the old cohort standing can't be covered by a new one, and
        // its removal shows.
        NothingRankedYet();

        Assert.Equal(1, Refresh());

        Assert.True(Ranking.Promoted);
        Assert.Null(Ranking.Rank[0]);
        Assert.Equal("item_0", Ranking.GetListName(0));
    }

    [Fact]
    public void A_refresh_past_the_settlement_time_settles_once_pays_each_honour_and_keeps_the_best_history()
    {
        // A start four days ago keeps the player in the cohort, so the settlement runs without a
        // promotion in between.
        long missed = NextMidnightUtc - TimeSpan.TicksPerDay * 3; // three local midnights missed
        Ranking.StartTick = LocalNoon.AddDays(-4).Ticks;
        Ranking.SettleTick = missed;
        // Kind 0 once stood better than now, kind 1 worse.
        Ranking.RankHistory = [new ScoreResult { Score = 0, Rank = 0 }, new ScoreResult { Score = 1, Rank = 9 }];
        Own([.. Enumerable.Range(35, 6).Select(id => Appraised(id, 2))]);
        // The fetch places kinds 0..4 at places 3, 4, 50, 51 and 101; kind 5 is uploaded but not ranked yet.
        Host.Faults.Set(MinePath, Fault.Status(200, "[" + string.Join(",", new[] { 2, 3, 49, 50, 100 }.Select(r => $"{{\"Rank\":{r},\"Score\":100}}")
            .Concat(Enumerable.Repeat("null", 6))) + "]"));

        Assert.Equal(2, Refresh());

        // The new time is the next midnight from now, not the missed one plus a day, so three
        // missed midnights are paid as one.
        Assert.Equal(NextMidnightUtc, Ranking.SettleTick);
        Assert.Equal(missed, Ranking.RefreshTick); // the smaller of now + 10 min and the settlement time before it moved
        // Score in RankNow holds the kind of the board, not points, and Rank is zero-based. Rank
        // 50 is place 51 and still an honour; rank 100 is place 101 and drops out.
        Assert.Equal([(0, 2), (1, 3), (2, 49), (3, 50)], Ranking.RankNow.Select(r => (r.Score, r.Rank)));
        // History keeps the smaller rank of each kind: kind 0 stays at 0 against the new 2, while
        // kind 1 improves from 9 to 3. Kind 5 was uploaded without a rank and is entered as
        // RankNone.
        Assert.Equal([0, 3, 49, 50, 100, RankingData.RankNone], Ranking.RankHistory.Take(6).Select(r => r!.Rank));
        Assert.All(Ranking.RankHistory.Skip(6), Assert.Null);
        Assert.Equal([(0, 0), (1, 3), (2, 49), (3, 50)], Ranking.RankTop.Select(r => (r.Score, r.Rank)));
        // Rank 2 is place 3 and pays 50000, while rank 3 is place 4 and pays 10000. Each mail
        // carries the kind as its id.
        Assert.Equal([(50000L, 2, 0), (10000L, 3, 1), (5000L, 49, 2), (1000L, 50, 3)],
            Data.Email.Select(m => (m.price, m.rank, m.id)));
        Assert.All(Data.Email, m => Assert.Equal(EmailData.Type.RankReward, m.type));
        // The mails must be in the saved file as soon as the settlement is done, since SettleTick
        // has already moved on and won't pay them again.
        Assert.Equal(4, Serialize.FromJson<Haul.SaveData>(FileStorage.AesLoad(Data.FileDataName())!)!.Email.Count);

        // A second call finds the settlement time in the future and pays nothing.
        Assert.False(Ranking.Settle());
        Assert.Equal(4, Data.Email.Count);
    }

    [Fact]
    public void With_the_switch_off_or_without_a_backend_user_a_refresh_skips_and_touches_nothing()
    {
        Own(Appraised(39, 2));

        WebData.Ins.SkipLeaderboard = true;
        Assert.Equal(0, Refresh());
        WebData.Ins.SkipLeaderboard = false;
        // A client without a user: the store-account login failed.
        typeof(KorvoCore).GetProperty(nameof(KorvoCore.User))!.SetValue(null, null);
        Assert.Equal(0, Refresh());

        // Not even the start may be set, because StartTick decides the weekday cohort and a
        // skipped refresh would fix it too early.
        Assert.Equal((0L, 0L, false, null), (Ranking.StartTick, Ranking.SettleTick, Ranking.Promoted, Ranking.Rank));
        Assert.Empty(Paths());
        Assert.False(File.Exists(Ranking.FileDataName()));
    }

    /// <summary>
    /// Values are clamped to 0..255 and written as two hex digits each: 300 becomes ff, -5 becomes
    /// 00, 16 becomes 10 and 0 becomes 00, giving ff001000.
    /// </summary>
    public static TheoryData<int[], string> Codes => new()
    {
        { [300, -5, 16, 0], "ff001000" },
        { [1, 0, 0, 0], "01000000" },
        { [30, 30, 9, 1], "1e1e0901" },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Entry_codes_are_four_clamped_hex_bytes(int[] values, string code)
    {
        var item = new BagItem { entryValue1 = values[0], entryValue2 = values[1], entryValue3 = values[2], entryValue4 = values[3] };
        Assert.Equal(code, RankingData.BuildEntry(item));

        var decoded = new BagItem();
        RankingData.ParseEntry(decoded, code);
        // Decoding returns the clamped values, so the round trip is exact only within 0..255: 300
        // comes back as 255.
        Assert.Equal(values.Select(v => Math.Clamp(v, 0, 255)), Entries(decoded));
    }

    /// <summary>
    /// Covers a missing code, lengths of seven and nine, and a letter beyond f. A leading sign or
    /// blank keeps the length at eight, so checking the length alone would not catch those.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ff00100")]
    [InlineData("ff0010000")]
    [InlineData("ff00g000")]
    [InlineData("+f001000")]
    [InlineData(" f001000")]
    public void A_code_that_is_not_eight_hex_digits_decodes_as_one_plain_line(string? code)
    {
        // The item starts with other values in all four fields, so the fallback of 1, 0, 0, 0 must
        // overwrite each of them and can't merely leave them alone.
        var item = new BagItem { entryValue1 = 9, entryValue2 = 9, entryValue3 = 9, entryValue4 = 1 };
        RankingData.ParseEntry(item, code);
        Assert.Equal([1, 0, 0, 0], Entries(item));
    }

    static int[] Entries(BagItem item) => [item.entryValue1, item.entryValue2, item.entryValue3, item.entryValue4];

    /// <summary>
    /// Both edges of each band are tested: 1 to 3, 4 to 10, 11 to 50, 51 to 100, and nothing from
    /// 101. The place counts from 1, so a stored Rank has to be raised by one before it is looked
    /// up here.
    /// </summary>
    [Theory]
    [InlineData(1, 50000)]
    [InlineData(3, 50000)]
    [InlineData(4, 10000)]
    [InlineData(10, 10000)]
    [InlineData(11, 5000)]
    [InlineData(50, 5000)]
    [InlineData(51, 1000)]
    [InlineData(100, 1000)]
    [InlineData(101, 0)]
    public void Rewards_follow_the_place_bands(int place, long coins) => Assert.Equal(coins, RankingData.RewardCoins(place));
}
