namespace Haul;

/// <summary>
/// Where the kit's widgets play their one-shot sounds (clip name, volume 1, pitch 1) until the audio
/// manager exists; listeners (tests) hear every shot.
/// </summary>
public static class AudioSeam
{
    /// <summary>The flying-coin clip.</summary>
    public const string GetCoin = "获得金币";

    public static event Action<string>? Played;

    static AudioSeam() => Statics.OnReset(() => Played = null);

    public static void Shot(string clipName) => Played?.Invoke(clipName);
}
