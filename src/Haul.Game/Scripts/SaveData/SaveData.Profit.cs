namespace Haul;

public partial class SaveData
{
    /// <summary>Hours of accrual that interest may reach before it is collected, without the pet's hours.</summary>
    public const int ProfitCapHours = 36;

    /// <summary>
    /// Credits the exhibition interest accrued since the last settlement: the time since
    /// <see cref="ProfitGetTick"/> (UTC), up to the accrual cap, priced at the exhibition's current totals.
    /// The first settlement ever credits nothing and opens the fast collection; a clock that moved back
    /// credits nothing and keeps the old settlement time.
    /// </summary>
    /// <remarks>
    /// Nothing happens until <see cref="Game"/> has computed the totals since it loaded: before that
    /// they read 0, and settling would price the time spent away at nothing.
    /// </remarks>
    public void SettleProfit()
    {
        if (Game.Ins is not { ShowComputed: true } game) return;
        long now = TimeManager.UtcNow.Ticks;
        if (FastGetTick == 0) ProfitGetTick = FastGetTick = now;

        long elapsed = now - ProfitGetTick;
        if (elapsed <= 0) return;

        long room = (game.petInterestHours + ProfitCapHours) * TimeSpan.TicksPerHour - AccumulatedTicks;
        if (room > 0)
        {
            long used = Math.Min(elapsed, room);
            PendingProfit += (double)used / TimeSpan.TicksPerDay * game.showPrice * (game.profitValue + 50) * 0.001;
            AccumulatedTicks += used;
        }
        ProfitGetTick = now;
    }
}
