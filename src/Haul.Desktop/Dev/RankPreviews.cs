using Haul.Engine;
using KorvoSDK;
using NUBOGAME;

namespace Haul.Desktop.Dev;

/// <summary>
/// How the leaderboard screens and the promotion popup open for a look: signed in to the development backend
/// (its seeded players fill the boards), the honour popup with one honour per band, a promoted game of the item API.
/// </summary>
static class RankPreviews
{
    [PanelPreview(typeof(RankingUI), Seconds = 3f)]
    static async Task Board()
    {
        await SignIn();
        RankingUI.Ins.Open();
    }

    [PanelPreview(typeof(RankTopUI))]
    static void Honours() => RankTopUI.Ins.Show(
    [
        new ScoreResult { Score = 0, Rank = 2 }, new ScoreResult { Score = 4, Rank = 9 },
        new ScoreResult { Score = 7, Rank = 10 }, new ScoreResult { Score = 9, Rank = 50 },
    ], RankingUI.NewHonoursTitle);

    [PanelPreview(typeof(RecommendedUI), Seconds = 1.5f)]
    static async Task Promoted()
    {
        await Env.Ready;
        var info = await NuboAPI.Get(Env.ItemApiRecord);
        RecommendedUI.Ins.Set(info?.RecQueue?.Rec1 ?? new NuboRecData { GameName = "方块农场", GameTapId = "000002" });
    }

    /// <summary>The backend client and a store-account user, as the login gate leaves them; the save keeps the user.</summary>
    static async Task SignIn()
    {
        await Env.Ready;
        if (KorvoCore.Http == null) KorvoCore.Init(Env.ServerUrl, Env.AppId, Env.AppKey);
        if (KorvoCore.User != null) return;
        if (await KorvoCore.TapOAuthLogin(Env.TapId, "preview-player", "mac", "kid") is { } user) SaveData.Ins.User = user;
    }
}
