namespace KorvoSDK;

/// <summary>How the server combines an uploaded score with the stored one; sent as its integer value.</summary>
public enum UpdateScoreMode
{
    Last = 0,
    Best = 1,
    Sum = 2,
}
