namespace KorvoSDK;

/// <summary>One row of a leaderboard page; <see cref="Rank"/> counts from 0.</summary>
public class Ranking
{
    public int Rank { get; set; }
    public KUser? User { get; set; }
    public int Score { get; set; }
    public string? Data { get; set; }
}
