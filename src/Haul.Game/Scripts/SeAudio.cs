namespace Haul;

/// <summary>The game's sound clips by package address, with selectors that pick a clip by level or kind.</summary>
public static class SeAudio
{
    public const string FindItemLevel1 = "FindItemLevel1";
    public const string FindItemLevel2 = "FindItemLevel2";
    public const string FindItemLevel3 = "FindItemLevel3";
    public const string UIItemPickUp01 = "UI_Item_PickUp_01";
    public const string UIItemPickUp02 = "UI_Item_PickUp_02";
    public const string UIItemPickUp03 = "UI_Item_PickUp_03";
    public const string ChestOpen01 = "Chest_Open_01";
    public const string ChestOpen02 = "Chest_Open_02";
    public const string ChestOpen03 = "Chest_Open_03";
    public const string TeleportStart = "传送转圈";
    public const string TeleportEnd = "传送离开";
    public const string BGM1 = "背景音乐";
    public const string UIClick = "点击音效";
    public const string GetCoin = "获得金币";
    public const string GetAchv = "获得成就2";
    public const string Step1 = "脚步声";
    public const string Step2 = "走在石子路上";
    public const string Step3 = "在水上走";
    public const string EnterMap = "进入峡谷音效";
    public const string Entry1 = "出白和蓝词条";
    public const string Entry2 = "出紫词条";
    public const string Entry3 = "出金词条";

    /// <summary>One of the three pick-up clips at random.</summary>
    public static string UIItemPickUp => Random.Range(0, 3) switch
    {
        0 => UIItemPickUp01,
        1 => UIItemPickUp02,
        _ => UIItemPickUp03,
    };

    /// <summary>The opening clip of a container of level <paramref name="i"/>.</summary>
    public static string ChestOpen(int i) => i switch
    {
        0 => ChestOpen01,
        1 => ChestOpen02,
        _ => ChestOpen03,
    };

    /// <summary>The reveal clip of a searched item; <paramref name="i"/> is (quality - 1) &gt;&gt; 1.</summary>
    public static string FindItem(int i) => i switch
    {
        0 => FindItemLevel1,
        1 => FindItemLevel2,
        _ => FindItemLevel3,
    };

    /// <summary>The footstep clip of ground kind <paramref name="i"/>.</summary>
    public static string Step(int i) => i switch
    {
        0 => Step1,
        1 => Step2,
        _ => Step3,
    };

    /// <summary>The reveal clip of an appraised entry of grade <paramref name="i"/>.</summary>
    public static string Entry(int i) => i switch
    {
        0 or 1 => Entry1,
        2 => Entry2,
        _ => Entry3,
    };
}
