namespace Haul;

/// <summary>
/// Where the game plays its one-shot sounds (clip name, volume 1, pitch 1) until the audio manager exists;
/// listeners (tests) hear every shot. The selectors pick a clip by level as the sound table will.
/// </summary>
public static class AudioSeam
{
    /// <summary>The flying-coin clip.</summary>
    public const string GetCoin = "获得金币";

    public static event Action<string>? Played;

    static AudioSeam() => Statics.OnReset(() => Played = null);

    public static void Shot(string clipName) => Played?.Invoke(clipName);

    /// <summary>One of the three pick-up clips at random.</summary>
    public static string UIItemPickUp => Random.Range(0, 3) switch
    {
        0 => "UI_Item_PickUp_01",
        1 => "UI_Item_PickUp_02",
        _ => "UI_Item_PickUp_03",
    };

    /// <summary>The chest clip of a container level: 0, 1, any other.</summary>
    public static string ChestOpen(int i) => i switch { 0 => "Chest_Open_01", 1 => "Chest_Open_02", _ => "Chest_Open_03" };

    /// <summary>The reveal clip of a searched item, by (quality − 1) >> 1.</summary>
    public static string FindItem(int i) => i switch { 0 => "FindItemLevel1", 1 => "FindItemLevel2", _ => "FindItemLevel3" };

    /// <summary>The clip of an appraised entry line by grade: 0 or 1, 2, any other.</summary>
    public static string Entry(int i) => i switch { 0 or 1 => "出白和蓝词条", 2 => "出紫词条", _ => "出金词条" };
}
