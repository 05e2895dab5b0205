namespace Haul;

/// <summary>Small shared helpers: change detection, weighted and uniform picks, shuffle.</summary>
public static class UtilExtend
{
    /// <summary>Assigns <paramref name="b"/> to <paramref name="a"/> when they differ; true when it did.</summary>
    public static bool Change(ref int a, int b)
    {
        if (a == b) return false;
        a = b;
        return true;
    }

    /// <inheritdoc cref="Change(ref int, int)"/>
    public static bool Change(ref long a, long b)
    {
        if (a == b) return false;
        a = b;
        return true;
    }

    /// <summary>An index drawn with probability proportional to its weight; −1 when all weights are 0.</summary>
    public static int WeightRandom(List<int> weight)
    {
        int sum = 0;
        foreach (var w in weight) sum += w;
        int r = sum > 0 ? Random.Range(0, sum) : 0;
        for (int i = 0; i < weight.Count; i++)
        {
            if (r < weight[i]) return i;
            r -= weight[i];
        }
        return -1;
    }

    /// <summary>Uniform integer in [0, i) from the engine's generator.</summary>
    public static int Rand(int i) => Random.Range(0, i);

    /// <summary>A uniformly chosen element; the list must not be empty.</summary>
    public static T RandomGet<T>(List<T> a) => a.Count == 1 ? a[0] : a[Rand(a.Count)];

    /// <summary>In-place Fisher–Yates shuffle from the end.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int i = list.Count;
        while (i > 1)
        {
            int j = Rand(i);
            i--;
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static int Max(int a, int b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;

    /// <summary>The colour with its alpha replaced.</summary>
    public static Color A(Color c, float a) => new(c.r, c.g, c.b, a);

    /// <summary>Puts <paramref name="t"/> where <paramref name="target"/> is: world position, world rotation, local scale.</summary>
    public static void Match(Transform t, Transform target)
    {
        t.position = target.position;
        t.eulerZ = target.eulerZ;
        t.localScale = target.localScale;
    }

    /// <summary>One (value, run length) pair per maximal run of equal neighbours.</summary>
    public static void ToConsecutiveCounts(List<int>? list, List<(int, int)> result)
    {
        result.Clear();
        if (list == null || list.Count == 0) return;
        int value = list[0], run = 1;
        for (int i = 1; i < list.Count; i++)
        {
            if (list[i] == value) run++;
            else
            {
                result.Add((value, run));
                value = list[i];
                run = 1;
            }
        }
        result.Add((value, run));
    }
}
