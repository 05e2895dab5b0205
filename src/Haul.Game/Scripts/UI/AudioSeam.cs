namespace Haul;

/// <summary>
/// Where the kit's widgets play their one-shot sounds (clip name, volume 1, pitch 1) until the audio
/// manager exists; listeners (tests) hear every shot.
/// </summary>
public static class AudioSeam
{
    /// <summary>The flying-coin clip.</summary>
    public const string GetCoin = "获得金币";

    /// <summary>A footstep (ground kind 0).</summary>
    public const string Step1 = "脚步声";

    /// <summary>A run starts.</summary>
    public const string EnterMap = "进入峡谷音效";

    /// <summary>An extraction point starts counting.</summary>
    public const string TeleportStart = "传送转圈";

    /// <summary>An extraction completes.</summary>
    public const string TeleportEnd = "传送离开";

    public static event Action<string>? Played;

    static AudioSeam() => Statics.OnReset(() => Played = null);

    public static void Shot(string clipName) => Played?.Invoke(clipName);
}
