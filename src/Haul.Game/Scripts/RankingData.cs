using Haul.Engine.Platform;
using KorvoSDK;

namespace Haul;

/// <summary>
/// The leaderboard record ("ranking"). A stand-in until the leaderboards are built: it holds the honours of
/// the last settlement, and a refresh is skipped (0) unless a test scripts its result.
/// </summary>
public class RankingData : FileDataBase<RankingData>
{
    /// <summary>Honours of the last settlement: <see cref="ScoreResult.Score"/> = rare index, <see cref="ScoreResult.Rank"/> = place from 0.</summary>
    public List<ScoreResult> RankNow { get; set; } = new();

    /// <summary>What the stand-in's refresh answers; tests script it.</summary>
    internal Func<Task<int>>? StandInRefresh;

    public override string FileDataName() => Path.Combine(AppFolders.PersistentDataPath, "ranking");

    /// <summary>0 = skipped, 1 = refreshed, 2 = refreshed and settled.</summary>
    public Task<int> Refresh() => StandInRefresh?.Invoke() ?? Task.FromResult(0);
}
