namespace KorvoSDK;

/// <summary>A user's standing on one list; <see cref="Rank"/> counts from 0.</summary>
public class ScoreResult
{
    public int Rank { get; set; }
    public int Score { get; set; }
    public string? Data { get; set; }
}
