/*
 * Supplies the item record as JSON text paired with its number, ready to fill a lookup by id. The
 * text is kept unparsed because its image links hold a mark that is replaced with the services'
 * address on each request.
 */
namespace Haul.DevServices.Nubo;

/// <summary>The item API's shipped record: the game itself, its switches, chat group and three promoted games.</summary>
internal static class NuboSeed
{
    /// <summary>The game's record number (the "ItemApiRecord" setting's default).</summary>
    public const int GameRecord = 1;

    /// <summary>
    /// The literal is not interpolated, so "{origin}" stays in the text as written, and the
    /// record's own "id": 1 does not follow GameRecord: change both together. The text must remain
    /// valid JSON after the replacement, since it is parsed only when a request asks for it and a
    /// slip would show up there, not at build time.
    /// </summary>
    public static IEnumerable<KeyValuePair<int, string>> Records() =>
    [
        new(GameRecord, """
            {
              "id": 1,
              "game_name": "搜打撤",
              "extend": { "skip_leaderboard": false, "abtest": 50 },
              "tapid": "000001",
              "other": {},
              "group_now": {
                "id": 1, "belong_game": 1, "group_id": "100000001",
                "group_key_android": "devgroupkeyandroid0001", "group_key_ios": "devgroupkeyios0001",
                "group_name": "搜打撤玩家群"
              },
              "rec_queue": {
                "id": 1,
                "rec_1": { "id": 2, "game_name": "方块农场", "game_tapid": "000002",
                           "game_icon": "{origin}img/rec_2_icon.png", "game_post_H": "{origin}img/rec_2_post_h.png",
                           "game_post_S": "{origin}img/rec_2_post_s.png" },
                "rec_2": { "id": 3, "game_name": "星海钓客", "game_tapid": "000003",
                           "game_icon": "{origin}img/rec_3_icon.png", "game_post_H": "{origin}img/rec_3_post_h.png",
                           "game_post_S": "{origin}img/rec_3_post_s.png" },
                "rec_3": { "id": 4, "game_name": "深井矿工", "game_tapid": "000004",
                           "game_icon": "{origin}img/rec_4_icon.png", "game_post_H": "{origin}img/rec_4_post_h.png",
                           "game_post_S": "{origin}img/rec_4_post_s.png" }
              }
            }
            """),
    ];
}
