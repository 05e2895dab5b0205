/*
 * Builds leaderboard requests and hands each to KorvoCore.Client, which throws until
 * KorvoCore.Init has run. List names that go into a path pass through Http.Segment first, while
 * paging, history and mode options travel beside the path as key-value pairs. Overloads without an
 * id ask CurrentUser for one and forward to the overload that takes it; with nobody logged in they
 * go to Client.Refuse instead. The class keeps no state, so a new login affects only later calls.
 */
using System.Globalization;

namespace KorvoSDK;

/// <summary>Score and ranking calls on named leaderboards. Overloads without an id act for the current user.</summary>
public static class Korvo
{
    const string NoUser = "no backend user is logged in";

    public static Task<RankResult?> GetByRank(string name, int? skip = null, int? take = 10, bool? last = null, bool? history = null) =>
        KorvoCore.Client.Get<RankResult>("List/" + Http.Segment(name) + "/Rank", Page(skip, take, last, history));

    /// <summary>
    /// The count travels as "take"; skip and last stay null because the user's id fixes the
    /// position.
    /// </summary>
    public static Task<RankResult?> GetNearby(string name, int id, int count = 1, bool? history = null) =>
        KorvoCore.Client.Get<RankResult>(UserPath("List/{0}/Rank/{1}", name, id), Page(null, count, null, history));

    public static Task<ScoreResult?> GetScore(string name, int id, bool? history = null) =>
        KorvoCore.Client.Get<ScoreResult>(UserPath("List/{0}/User/{1}", name, id), [new("history", history)]);

    public static Task<ScoreResult?> GetScore(string name, bool? history = null) =>
        CurrentUser(out int id) ? GetScore(name, id, history) : KorvoCore.Client.Refuse<ScoreResult>("GET", "List/User", NoUser);

    /// <summary>
    /// A null mode stays null through the cast instead of becoming 0, which would mean Last.
    /// </summary>
    public static Task<ScoreResult?> UpdateScore(string name, int id, int score, string? data = null, UpdateScoreMode? mode = null) =>
        KorvoCore.Client.Post<ScoreResult>(UserPath("List/{0}/User/{1}", name, id), data, [new("score", score), new("mode", (int?)mode)]);

    public static Task<ScoreResult?> UpdateScore(string name, int score, string? data = null, UpdateScoreMode? mode = null) =>
        CurrentUser(out int id) ? UpdateScore(name, id, score, data, mode) : KorvoCore.Client.Refuse<ScoreResult>("POST", "List/User", NoUser);

    public static Task<string?> DeleteScore(string name, int id) =>
        KorvoCore.Client.Delete(UserPath("List/{0}/User/{1}", name, id));

    public static Task<string?> DeleteScore(string name) =>
        CurrentUser(out int id) ? DeleteScore(name, id) : KorvoCore.Client.Refuse<string>("DELETE", "List/User", NoUser);

    /// <summary>One page of each list named in <paramref name="keys"/>.</summary>
    public static Task<List<RankResult>?> PatchRank(int? skip = null, int? take = 10, bool? last = null, bool? history = null, params string[] keys) =>
        KorvoCore.Client.Post<List<RankResult>>("List/Patch/Rank", keys, Page(skip, take, last, history));

    /// <summary>The user's standing on each list named in <paramref name="keys"/>, in order; null where the user has no score.</summary>
    public static Task<List<ScoreResult>?> PatchGetScore(int id, bool? history = null, params string[] keys) =>
        KorvoCore.Client.Post<List<ScoreResult>>("List/Patch/User/Get/" + id.ToString(CultureInfo.InvariantCulture), keys, [new("history", history)]);

    public static Task<List<ScoreResult>?> PatchGetScore(bool? history = null, params string[] keys) =>
        CurrentUser(out int id) ? PatchGetScore(id, history, keys) : KorvoCore.Client.Refuse<List<ScoreResult>>("POST", "List/Patch/User/Get", NoUser);

    /// <summary>Uploads several scores; items with <see cref="ScoreItem.Id"/> 0 get the current user's id first (in place).</summary>
    public static Task<List<ScoreResult>?> PatchUpdateScore(IList<ScoreItem> items, UpdateScoreMode? mode = null)
    {
        const string path = "List/Patch/User/Update";
        // Only an id of 0 needs a login; a batch with all ids set goes out without one.
        if (items.Any(i => i.Id == 0))
        {
            // Refusing before the loop leaves the caller's items unchanged.
            if (!CurrentUser(out int id)) return KorvoCore.Client.Refuse<List<ScoreResult>>("POST", path, NoUser);
            // The id is written into the caller's own objects, so sending them again after another
            // login still uploads for the first user.
            foreach (var item in items)
                if (item.Id == 0) item.Id = id;
        }
        return KorvoCore.Client.Post<List<ScoreResult>>(path, items, [new("mode", (int?)mode)]);
    }

    static KeyValuePair<string, object?>[] Page(int? skip, int? take, bool? last, bool? history) =>
        [new("skip", skip), new("take", take), new("last", last), new("history", history)];

    /// <summary>
    /// With name "gold" and id 7, "List/{0}/User/{1}" becomes "List/gold/User/7", provided
    /// Http.Segment leaves "gold" as it is.
    /// </summary>
    static string UserPath(string format, string name, int id) =>
        string.Format(CultureInfo.InvariantCulture, format, Http.Segment(name), id);

    /// <summary>
    /// On false the id is 0, so callers must test the result before using it.
    /// </summary>
    static bool CurrentUser(out int id)
    {
        id = KorvoCore.User?.Id ?? 0;
        return KorvoCore.User != null;
    }
}
