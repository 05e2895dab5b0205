namespace Lumaro.Dirichlet;

/// <summary>
/// The caller's view of one rewarded request: at most one <see cref="OnAdShow"/>, any clicks and reward
/// reports, then exactly one <see cref="OnAdClose"/> or <see cref="OnError"/>.
/// </summary>
public interface IRewardVideoAdListener
{
    void OnAdShow();
    void OnAdClick();
    void OnAdClose();
    void OnRewardVerify(RewardVerifyArgs args);
    void OnError(AdError error);
}
