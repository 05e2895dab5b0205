using Haul.Engine.UI;
using NUBOGAME;

namespace Haul;

/// <summary>
/// The cross-promotion popup: one of the studio's other games with its poster. The OK button opens the game's
/// store page and, the first time for that game, pays 1,000,000 coins; the dimmed background closes it.
/// </summary>
public sealed class RecommendedUI : UIPanel<RecommendedUI>
{
    /// <summary>The coins for visiting a game's store page, once per game.</summary>
    public const long Reward = 1_000_000;

    [AutoBind] Button _black = null!;
    [AutoBind] Button _btnOk = null!;
    [AutoBind] RectTransform _coinTarget = null!;
    [AutoBind] RawImage _recBg = null!;

    NuboRecData? _data;

    /// <summary>The game shown.</summary>
    public NuboRecData? Shown => _data;

    /// <summary>Shows <paramref name="data"/>; null is ignored.</summary>
    public void Set(NuboRecData? data)
    {
        if (data == null) return;
        _data = data;
        Open();
    }

    protected override void OnBind()
    {
        this.AutoBind();
        _black.onClick.AddListener(Close);
        _btnOk.onClick.AddListener(() => RewardSequence().Forget("[RecommendedUI] the reward failed:"));
    }

    protected override void OnOpen()
    {
        CoinUI.Ins.Open();
        _coinTarget.sceneObject.SetActive(false);
        _btnOk.interactable = true;
        CachedImageLoader.Ins.SetImage(_data?.GamePostH, _recBg, false, true);
    }

    protected override void OnClose() => CoinUI.Ins.Close();

    /// <summary>
    /// Pays once per game while its store id is not in the player's visited list, then opens its store page. The
    /// button is off until the sequence ends, and an id that is not all digits pays and opens nothing.
    /// </summary>
    async Task RewardSequence()
    {
        var data = _data;
        var id = data?.GameTapId;
        if (string.IsNullOrEmpty(id) || !id.All(char.IsAsciiDigit))
        {
            Log.Warning("[RecommendedUI] the promoted game has no store id; nothing paid");
            return;
        }
        _btnOk.interactable = false;
        try
        {
            await Frame.Delay(0.5f);
            var save = SaveData.Ins;
            if (!save.Recs.Contains(id))
            {
                _coinTarget.sceneObject.SetActive(true);
                CoinUI.Ins.PlayAnim(UIUtility.ScreenCenter(_coinTarget), Reward);
                save.Coin += Reward;
                save.Recs.Add(id);
                save.Save();
            }
            TapHandler.JumpTo(id);
        }
        finally
        {
            _btnOk.interactable = true;
        }
    }
}
