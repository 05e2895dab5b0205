namespace Lumaro.Dirichlet;

/// <summary>A reward report, as the vendor gave it.</summary>
public readonly record struct RewardVerifyArgs(bool IsVerified, int RewardAmount, string RewardName, int Code, string Message);
