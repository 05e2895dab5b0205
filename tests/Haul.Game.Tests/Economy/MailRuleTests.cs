/*
 * Checks the order in which the save data shows mail and what opening one does. The two lists are
 * set directly, oldest first, and GetEmail reads the unopened list from its end, then the opened
 * one from its end.
 */
using Haul.Tests.State;

namespace Haul.Tests.Economy;

/// <summary>The mailbox's display order and opening a mail.</summary>
public class MailRuleTests : GameTest
{
    static EmailData Mail(long price) => new() { type = EmailData.Type.GoodsSold, price = price };

    [Fact]
    public void Unopened_mail_lists_newest_first_then_the_opened_latest_first()
    {
        var (a, b, c, d) = (Mail(1), Mail(2), Mail(3), Mail(4));
        Data.Email = [a, b];
        Data.OnEmail = [c, d];

        var shown = Enumerable.Range(0, Data.EmailCount).Select(Data.GetEmail).ToList();

        Assert.Equal([(b, false), (a, false), (d, true), (c, true)], shown);
    }

    [Fact]
    public void OpenEmail_credits_the_coins_and_moves_that_mail_to_the_end_of_the_opened_list()
    {
        var (a, b, c) = (Mail(100), Mail(250), Mail(7));
        Data.Email = [a, b];
        Data.OnEmail = [c];
        Data.Coin = 1000;

        // The argument indexes the unopened list itself, not the display order: 0 opens a, while
        // GetEmail(0) would show b.
        Data.OpenEmail(0);

        Assert.Equal(1100, Data.Coin);
        Assert.Equal([b], Data.Email);
        Assert.Equal([c, a], Data.OnEmail);
        Assert.Equal((a, true), Data.GetEmail(1));
    }
}
