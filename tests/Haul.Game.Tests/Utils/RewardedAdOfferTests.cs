/*
 * Checks how a RewardedAdOffer moves between idle, pending and claimed, and how AdHandler's event
 * queue delivers the answers that move it. A typical test installs the scripted handler as
 * AdHandler.Ins, calls TryShow, lets the handler answer, and then calls AdHandler.Tick, because an
 * answer takes effect only when the queue is drained. State packs both flags and the reward and
 * change counters into one tuple, so a comparison also catches callbacks that ran too often.
 */
using Haul.Tests.Support;

namespace Haul.Tests.Utils;

public class RewardedAdOfferTests : StaticStateTest
{
    /// <summary>
    /// Has no effect until a test assigns it to AdHandler.Ins; without that, the base handler is in
    /// use.
    /// </summary>
    readonly ScriptedAdHandler _handler = new();
    int _rewards, _changes;
    /// <summary>
    /// Offers made here share the two counters, so a test with a second offer has to zero them
    /// first.
    /// </summary>
    RewardedAdOffer NewOffer() => new(() => _rewards++, () => _changes++);

    (bool Pending, bool Claimed, int Rewards, int Changes) State(RewardedAdOffer o) => (o.IsPending, o.IsClaimed, _rewards, _changes);

    [Fact]
    public void The_base_handler_refuses_and_answers_no_reward_on_the_next_tick()
    {
        Assert.IsType<AdHandler>(AdHandler.Ins);
        var offer = NewOffer();
        Assert.False(offer.TryShow("AdExtras"));
        Assert.Equal((false, false, 0, 0), State(offer));

        bool reward = false, noReward = false;
        AdHandler.Ins.Show("AdExtras", () => reward = true, () => noReward = true);
        // The answer is queued and not given inside Show, so nothing has run before Tick.
        Assert.False(noReward);
        AdHandler.Tick();
        Assert.Equal((false, true), (reward, noReward));
    }

    [Fact]
    public void An_accepted_show_goes_pending_once_and_a_reward_claims()
    {
        AdHandler.Ins = _handler;
        var offer = NewOffer();

        Assert.True(offer.TryShow("AdBox4"));
        // Refused because an ad is already pending: the change count stays at 1 and the handler
        // sees a single show.
        Assert.False(offer.TryShow("AdBox4"));
        Assert.Equal((true, false, 0, 1), State(offer));
        Assert.Equal("AdBox4", Assert.Single(_handler.Shows).Scenario);

        _handler.Reward();
        // The reward is only queued here, so the offer is still pending until the next Tick.
        Assert.Equal((true, false, 0, 1), State(offer));
        AdHandler.Tick();
        Assert.Equal((false, true, 1, 2), State(offer));

        // Claimed is final: no new ad, a repeated reward answer is ignored.
        Assert.False(offer.TryShow("AdBox4"));
        _handler.Reward();
        AdHandler.Tick();
        Assert.Equal((false, true, 1, 2), State(offer));
        Assert.Single(_handler.Shows);
    }

    [Fact]
    public void A_no_reward_returns_to_idle_and_a_stale_one_is_ignored()
    {
        AdHandler.Ins = _handler;
        var offer = NewOffer();
        offer.TryShow("ShopDouble");
        // The argument is the index of the show being answered, which lets a test answer an old
        // attempt after a new one has started.
        _handler.NoReward(0);
        AdHandler.Tick();
        Assert.Equal((false, false, 0, 2), State(offer));

        Assert.True(offer.TryShow("ShopDouble"));
        _handler.NoReward(0); // a late, duplicate answer of the first attempt
        AdHandler.Tick();
        // Three changes so far: pending, idle, pending again. The late answer belongs to attempt 0
        // and must not end attempt 1, nor add a fourth.
        Assert.Equal((true, false, 0, 3), State(offer));

        _handler.NoReward(1);
        AdHandler.Tick();
        Assert.Equal((false, false, 0, 4), State(offer));
    }

    [Fact]
    public void A_handler_that_is_not_ready_leaves_the_offer_unchanged()
    {
        AdHandler.Ins = _handler;
        // A refused show must not touch the offer: no show reaches the handler and no change is
        // notified.
        _handler.Ready = false;
        var offer = NewOffer();
        Assert.False(offer.TryShow("PetsDouble"));
        Assert.Empty(_handler.Shows);
        Assert.Equal((false, false, 0, 0), State(offer));
    }

    [Fact]
    public void Grant_runs_the_reward_once_and_wins_over_a_pending_ad()
    {
        AdHandler.Ins = _handler;
        var offer = NewOffer();
        offer.Grant();
        offer.Grant();
        // Grant works from idle without an ad. The second call finds the offer claimed, so reward
        // and change both stay at 1.
        Assert.Equal((false, true, 1, 1), State(offer));

        _rewards = _changes = 0;
        var pending = NewOffer();
        pending.TryShow("AdFastGet");
        pending.Grant();
        // Two changes, one for going pending and one for the claim. Both ad answers that follow
        // arrive too late to alter anything.
        Assert.Equal((false, true, 1, 2), State(pending));
        _handler.Reward();
        _handler.NoReward();
        AdHandler.Tick();
        Assert.Equal((false, true, 1, 2), State(pending));
    }

    [Fact]
    public void A_throwing_reward_still_claims_and_notifies_then_rethrows()
    {
        int changes = 0;
        var offer = new RewardedAdOffer(() => throw new InvalidOperationException("grant failed"), () => changes++);
        // The exception reaches the caller, but only after the offer is claimed and the change
        // callback has run.
        Assert.Throws<InvalidOperationException>(offer.Grant);
        Assert.Equal((false, true, 1), (offer.IsPending, offer.IsClaimed, changes));
        // Does not throw, which shows that the failed reward is not attempted a second time.
        offer.Grant();
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Null_offer_callbacks_are_allowed()
    {
        AdHandler.Ins = _handler;
        var offer = new RewardedAdOffer(null, null);
        Assert.True(offer.TryShow("Challenge300"));
        _handler.Reward();
        AdHandler.Tick();
        Assert.True(offer.IsClaimed);
    }

    [Fact]
    public void Tick_runs_callbacks_queued_during_the_drain_and_skips_nulls()
    {
        var order = new List<string>();
        AdHandler.AddEvent(() =>
        {
            // While "a" runs, "b" is already waiting, so "c" is queued behind it. The same Tick
            // still reaches it, giving a, b, c and an empty queue.
            order.Add("a");
            AdHandler.AddEvent(() => order.Add("c"));
        });
        AdHandler.AddEvent(null);
        AdHandler.AddEvent(() => order.Add("b"));

        AdHandler.Tick();

        Assert.Equal(["a", "b", "c"], order);
        Assert.Empty(AdHandler.EventQueue);
    }

    [Fact]
    public void A_throwing_callback_leaves_the_rest_for_the_next_tick()
    {
        var order = new List<string>();
        AdHandler.AddEvent(() => throw new InvalidOperationException("boom"));
        AdHandler.AddEvent(() => order.Add("later"));

        Assert.Throws<InvalidOperationException>(AdHandler.Tick);
        Assert.Empty(order);
        // The throwing callback left the queue before it ran; otherwise this Tick would throw
        // again and "later" would stay blocked behind it.
        AdHandler.Tick();
        Assert.Equal(["later"], order);
    }
}
