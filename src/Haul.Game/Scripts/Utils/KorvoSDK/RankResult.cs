namespace KorvoSDK;

/// <summary>One page of a leaderboard. Its rows are numbered from <see cref="Start"/>, whatever ranks the server sent.</summary>
public class RankResult
{
    int _start;
    List<Ranking>? _data;

    /// <summary>Rank of the first row (the skip asked for).</summary>
    public int Start
    {
        get => _start;
        set
        {
            _start = value;
            RefreshRank();
        }
    }

    /// <summary>The rows, in rank order.</summary>
    public List<Ranking>? Data
    {
        get => _data;
        set
        {
            _data = value;
            RefreshRank();
        }
    }

    /// <summary>Number of entries on the whole list.</summary>
    public int Count { get; set; }

    /// <summary>Row i gets rank <see cref="Start"/> + i.</summary>
    public void RefreshRank()
    {
        if (_data == null) return;
        for (int i = 0; i < _data.Count; i++)
            if (_data[i] != null) _data[i].Rank = i + _start;
    }
}
