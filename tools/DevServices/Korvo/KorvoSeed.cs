using System.Globalization;

namespace Haul.DevServices.Korvo;

/// <summary>
/// The seeded players: names, avatars under the image routes and scores with entry codes on every board of
/// the game's rare kinds, the weekday cohorts' and the all-server ones. The same every time.
/// </summary>
internal static class KorvoSeed
{
    /// <summary>Rare kinds of the shipped catalogue.</summary>
    public const int Kinds = 11;

    /// <summary>Players on every board.</summary>
    public const int Players = 90;

    /// <summary>Store account ids of the seeded players start with this.</summary>
    public const string OpenIdPrefix = "seed:";

    static readonly string[] Family = ["林", "陈", "王", "赵", "周", "吴", "孙", "李", "郑", "冯", "何", "高"];
    static readonly string[] Given = ["淘宝客", "寻宝人", "老行家", "捡漏王", "古董迷", "掌眼", "藏家", "鉴宝师", "夜行者", "小掌柜"];

    /// <summary>Names that try a long name and markup, as outside players may.</summary>
    static readonly string[] Odd = ["一位名字特别特别长的资深收藏家", "<color=red>红字</color>玩家", "<b>大胆</b>藏家"];

    public sealed record Player(string OpenId, string Name, string Avatar);

    public static IReadOnlyList<Player> AllPlayers() => Enumerable.Range(0, Players).Select(PlayerAt).ToList();

    static Player PlayerAt(int k)
    {
        string name = k < Odd.Length ? Odd[k] : Family[k % Family.Length] + Given[k / Family.Length % Given.Length] + (k / 7 % 10).ToString(CultureInfo.InvariantCulture);
        // Most have a picture; a few have none and one points at a picture that does not decode.
        string avatar = k % 17 == 5 ? "" : k == 11 ? Nubo.NuboRoutes.OriginToken + "img/corrupt"
            : Nubo.NuboRoutes.OriginToken + "img/avatar_" + k.ToString(CultureInfo.InvariantCulture) + ".png";
        return new Player(OpenIdPrefix + k.ToString(CultureInfo.InvariantCulture), name, avatar);
    }

    /// <summary>Every board name of the game: "item_{kind}" and the cohorts' "item_{kind}_{weekday}".</summary>
    public static IEnumerable<string> Boards()
    {
        for (int kind = 0; kind < Kinds; kind++)
        {
            yield return "item_" + kind.ToString(CultureInfo.InvariantCulture);
            for (int day = 0; day < 7; day++)
                yield return string.Format(CultureInfo.InvariantCulture, "item_{0}_{1}", kind, day);
        }
    }

    /// <summary>The score and entry code of player <paramref name="k"/> on <paramref name="board"/>: falling with k, kinds later in the catalogue worth more.</summary>
    public static (int Score, string Data) Score(string board, int k)
    {
        var random = new System.Random(StableHash(board) ^ k * 7919 ^ 0x5EED);
        int kind = int.Parse(board.Split('_')[1], CultureInfo.InvariantCulture);
        double top = 20_000_000 * (1 + 0.25 * kind);
        int score = (int)(top * (1.0 - 0.95 * k / Players) * (0.97 + random.NextDouble() * 0.03));
        // One row a board carries a code that is no entry code; the others stay inside the smallest entry group.
        string data = k == 7 ? "zz00zz00" : string.Format(CultureInfo.InvariantCulture, "{0:x2}{1:x2}{2:x2}{3:x2}",
            random.Next(1, 10), random.Next(0, 10), random.Next(0, 2) == 0 ? 0 : random.Next(1, 10), random.Next(0, 4) == 0 ? 1 : 0);
        return (score, data);
    }

    /// <summary>A hash of the text that is the same in every process (string hash codes are not).</summary>
    static int StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (char ch in text) hash = (hash ^ ch) * 16777619;
        return (int)(hash & 0x7FFFFFFF);
    }
}
