namespace Haul;

// The replace skill: its twenty outcomes and the weighted draw that fills the replace station.
public partial class PetSystem
{
    /// <summary>Catalogue id of the teardrop collectible.</summary>
    public const int TeardropId = 45;

    /// <summary>One outcome of the replace skill: items and copies of each.</summary>
    public readonly record struct ComboData(int[] ids, int[] counts)
    {
        /// <summary>The outcome holds the teardrop item.</summary>
        public bool hasTeardrop { get; } = Array.IndexOf(ids, TeardropId) >= 0;
    }

    static readonly ComboData[] _combos =
    [
        new([45], [1]), new([35], [1]), new([36], [1]), new([45], [2]), new([35], [2]),
        new([36], [2]), new([37], [1]), new([38], [1]), new([37], [2]), new([38], [2]),
        new([39], [1]), new([40], [1]), new([45, 35], [1, 1]), new([45, 36], [1, 1]), new([45, 38], [1, 1]),
        new([35, 36], [2, 1]), new([35, 36], [1, 2]), new([37, 36], [1, 1]), new([38, 36], [1, 1]), new([38, 35], [1, 1]),
    ];

    static readonly int[] _calcWeights = new int[20];

    /// <summary>The outcomes in table order.</summary>
    public static IReadOnlyList<ComboData> Combos => _combos;

    /// <summary>The weights of the last draw, one per outcome.</summary>
    internal static ReadOnlySpan<int> LastWeights => _calcWeights;

    /// <summary>The teardrop outcomes' extra weight at skill row position <paramref name="level"/>.</summary>
    public static int TeardropBonus(int level) => level switch
    {
        <= 10 => 2 * level,
        <= 15 => 4 * level - 20,
        <= 20 => 8 * level - 80,
        _ => 0,
    };

    /// <summary>
    /// Draws one outcome, teardrop outcomes weighted up by the skill row position <paramref name="level"/>,
    /// and adds its items to <paramref name="grid"/> wherever they fit; an item with no room is dropped.
    /// </summary>
    public static void ReplaceItemsBySkill(int level, BagGrid? grid)
    {
        if (grid == null) return;
        int bonus = TeardropBonus(level);
        int sum = 0;
        for (int i = 0; i < _combos.Length; i++)
        {
            _calcWeights[i] = _combos[i].hasTeardrop ? 10 + bonus : 10;
            sum += _calcWeights[i];
        }

        int r = Random.Range(0, sum);
        int chosen = 0;
        for (int i = 0; i < _combos.Length; i++)
        {
            r -= _calcWeights[i];
            if (r < 0)
            {
                chosen = i;
                break;
            }
        }

        var combo = _combos[chosen];
        for (int i = 0; i < combo.ids.Length; i++)
            for (int n = 0; n < combo.counts[i]; n++)
                grid.TryAdd(BagItem.Create(combo.ids[i], 0, 0, false, false), true);
    }
}
