/*
 * Drives the mailbox screen from prepared mail lists and checks what its rows print and what its
 * buttons do to coins and lists. The two theories call the row's text functions directly, with no
 * screen open. The other tests fill Data, call OpenMailbox and read rows by display index, where
 * row 0 is the last entry of the unopened list.
 */
using Haul.Engine;

namespace Haul.Tests.Economy;

/// <summary>The mailbox screen: its rows' texts, opening one mail or all, clearing, and mail arriving while it is open.</summary>
public sealed class MailScreenTests : EconomyScreenTest
{
    const string List = "Box/@List";

    /// <summary>
    /// The stamp is the current time less the age, so a row's age text follows from the argument;
    /// leaving it out means a mail that has just arrived.
    /// </summary>
    EmailData Mail(EmailData.Type type, long price, int rank = 0, int id = 0, TimeSpan? age = null) => new()
    {
        type = type, price = price, rank = rank, id = id, tick = (TimeManager.UtcNow - (age ?? TimeSpan.Zero)).Ticks,
    };

    EmailUI OpenMailbox()
    {
        var ui = OpenLoaded<EmailUI>();
        Host.Step(2);
        return ui;
    }

    /// <summary>
    /// The places sit on both sides of each cut: from 3 to 4 the badge alone changes, while from 10
    /// to 11 and from 50 to 51 both text and badge do.
    /// </summary>
    public static TheoryData<int, string, int> Places => new()
    {
        // place shown → range text, icon state
        { 1, "第1名", 0 }, { 3, "第3名", 0 }, { 4, "第4名", 1 }, { 10, "第10名", 1 },
        { 11, "五十强", 2 }, { 50, "五十强", 2 }, { 51, "百强", 3 }, { 1000, "百强", 3 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_leaderboard_place_picks_its_range_text_and_badge(int place, string range, int icon)
    {
        Assert.Equal((range, icon), (EmailUI.ListItem.RangeText(place), EmailUI.ListItem.IconState(place)));
    }

    /// <summary>
    /// Units are rounded down: 90 seconds read as 1 minute and 49 hours as 2 days. A negative age,
    /// from a stamp ahead of the clock, reads as zero seconds.
    /// </summary>
    public static TheoryData<long, string> Ages => new()
    {
        { 0, "0秒前" }, { 59, "59秒前" }, { 90, "1分钟前" }, { 3599, "59分钟前" }, { 7200, "2小时前" },
        { 25 * 3600, "1天前" }, { 49 * 3600, "2天前" }, { -30, "0秒前" },
    };

    [Theory]
    [MemberData(nameof(Ages))]
    public void The_age_is_told_in_its_largest_whole_unit(long seconds, string text)
    {
        Assert.Equal(text, EmailUI.ListItem.AgeText(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void Rows_show_each_kind_with_its_title_info_coins_age_and_badge()
    {
        Data.OnEmail = [Mail(EmailData.Type.ShowProfit, 186_400, age: TimeSpan.FromHours(3))];
        // Rows run from the end of this list, so the last entry is row 0. The type decides what
        // rank means: for a sale it is the number sold, for a leaderboard reward a place counted
        // from zero, so rank 0 shows as place 1.
        Data.Email =
        [
            Mail(EmailData.Type.RankReward, 50_000, rank: 0, id: 2, age: TimeSpan.FromDays(1.1)),
            Mail(EmailData.Type.GoodsSold, 120, rank: 3, id: 5, age: TimeSpan.FromSeconds(90)),
            new EmailData { type = (EmailData.Type)7, price = 1, rank = 0, id = 999, tick = TimeManager.UtcNow.Ticks },
            Mail(EmailData.Type.GoodsSold, 10, rank: 1, id: 999),
        ];
        var ui = OpenMailbox();

        // Hidden nodes give an empty string, so one comparison covers both a row's texts and which
        // of its marks are visible.
        string[] Shows(int i)
        {
            var row = Row(ui, List, i);
            return
            [
                Text(row, "@Title"), Text(row, "@Info"), Text(row, "Coins/@Price"), Text(row, "@Time"),
                Shown(row, "Mail/@RedPoint") ? "new" : "", Shown(row, "@Black") ? "read" : "",
                Shown(row, "@RankGo") ? Text(row, "@RankGo/@Icon/@Rank") + " " + Text(row, "@RankGo/@Range") : "",
            ];
        }

        Assert.Equal(["交易行出售成功", "x1 售出", "10", "0秒前", "new", "", ""], Shows(0)); // an id the catalogue lacks shows no name
        // Type 7 leaves title and info empty, yet the coins, age and red dot still show.
        Assert.Equal(["", "", "1", "0秒前", "new", "", ""], Shows(1));
        Assert.Equal(["交易行出售成功", "item5x3 售出", "120", "1分钟前", "new", "", ""], Shows(2));
        Assert.Equal(["排行榜奖励发放", "item37榜", "50000", "1天前", "new", "", "1 第1名"], Shows(3));
        Assert.Equal(["展馆利息发放", "今日利息已发放", "18.64万", "3小时前", "", "read", ""], Shows(4));
        Assert.False(Shown(ui, "Box/@Null"));
    }

    [Fact]
    public void Get_all_credits_every_unopened_mail_and_clear_drops_only_the_opened_ones()
    {
        Data.Coin = 5;
        var (a, b, c) = (Mail(EmailData.Type.GoodsSold, 100), Mail(EmailData.Type.GoodsSold, 250), Mail(EmailData.Type.RankReward, 7));
        Data.Email = [a, b];
        Data.OnEmail = [c];
        var ui = OpenMailbox();

        // Clearing while unopened mail is present shows that the opened list alone is emptied.
        // Mail c goes without paying its 7 coins, so the later total is 5 + 100 + 250 = 355.
        Click(ui, "@BtnClear");
        Assert.Equal([a, b], Data.Email);
        Assert.Empty(Data.OnEmail);

        Click(ui, "@BtnGetAll");
        Assert.Equal(355, Data.Coin);
        Assert.Empty(Data.Email);
        // The mails were opened newest first, b and then a, which leaves a at the end and so in
        // row 0.
        Assert.Equal([b, a], Data.OnEmail);
        Assert.False(Shown(ui, "@BtnGetAll"));
        Assert.True(Shown(Row(ui, List, 0), "@Black"));

        Click(ui, "@BtnClear");
        Host.Step();
        Assert.Empty(Data.OnEmail);
        Assert.True(Shown(ui, "Box/@Null"));
        Assert.False(Shown(ui, "@BtnClear"));
        Assert.False(File.Exists(new Haul.SaveData().FileDataName())); // the home screen saves on resume
    }

    [Fact]
    public void A_row_opens_the_mail_it_shows_even_when_newer_mail_arrived_since()
    {
        Data.Coin = 0;
        var (older, newer) = (Mail(EmailData.Type.GoodsSold, 100), Mail(EmailData.Type.GoodsSold, 250));
        Data.Email = [older, newer];
        var ui = OpenMailbox();
        var row = Row(ui, List, 0); // shows the newer one
        // The reward becomes the newest mail, so display index 0 now means it while the row still
        // shows the 250 sale. Resolving the index at the click would pay 9000 instead.
        Data.AddEmail(EmailData.Type.RankReward, 9_000, 4, 1); // a leaderboard reward, no listing event

        Ui.Click(row);

        Assert.Equal(250, Data.Coin);
        Assert.Equal([newer], Data.OnEmail);
        Assert.Equal(2, Data.Email.Count);
    }

    [Fact]
    public void A_sale_settled_while_the_mailbox_is_open_shows_at_the_top()
    {
        Data.Email = [Mail(EmailData.Type.GoodsSold, 100)];
        // The listing ends one second from now: it is still on the shelf when the mailbox opens
        // and settles during the two-second wait.
        Data.Shelves![0] = Listing(6, 2, 0, Now + TimeSpan.TicksPerSecond);
        var ui = OpenMailbox();

        Wait(TimeSpan.FromSeconds(2));

        Assert.Equal(2, Node(ui, List).GetComponent<Haul.Engine.UI.VirtualList>()!.count);
        Assert.Equal("item6x2 售出", Text(Row(ui, List, 0), "@Info"));
    }
}
