namespace KorvoSDK;

/// <summary>One score to upload.</summary>
public class ScoreItem
{
    /// <summary>User id; 0 means the current user.</summary>
    public int Id { get; set; }
    public string? ListName { get; set; }
    public int Score { get; set; }
    public string? Data { get; set; }
}
