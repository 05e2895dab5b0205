/*
 * Holds the tables that tie an item name to a look, and the helpers that lay out elongated things.
 * Keywords gives FamilyOf its family names, FamilyColors gives Material a colour when the name
 * holds no material word, and Drawers gives DrawItem the routine to run. Drawers is filled once,
 * when the class is initialised, by one registering method per group of items. Long, Diagonal and
 * Stick are called from inside drawers and hand an upright Box to a callback, turning the canvas
 * around it where needed.
 */
using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

internal static partial class ItemArt
{
    /// <summary>
    /// Serves both as the family of names that match no keyword and as the Drawers key DrawItem
    /// falls back to, so both uses must keep the same text.
    /// </summary>
    public const string Generic = "generic";

    /// <summary>Name keywords to families, most specific first; the first match wins.</summary>
    public static readonly (string Key, string Family)[] Keywords =
    [
        ("未知", "unknown"),
        ("手表", "watch"), ("怀表", "pocketwatch"), ("闹钟", "clock"), ("座钟", "grandclock"), ("万用表", "multimeter"),
        ("秤", "scale"), ("存储卡", "memcard"), ("U盘", "memcard"), ("磁带", "cassette"), ("收音机", "radio"), ("对讲机", "walkie"),
        ("计算器", "calculator"), ("相机", "camera"), ("手机", "phone"), ("电路板", "circuit"), ("芯片", "circuit"),
        ("打字机", "typewriter"), ("电脑", "laptop"), ("缝纫机", "sewing"), ("风扇", "fan"), ("电视", "tv"), ("测绘仪", "tripod"),
        ("发电机", "generator"), ("手摇钻", "handdrill"), ("电钻", "drill"), ("灭火器", "extinguisher"), ("留声机", "gramophone"),
        ("地球仪", "globe"), ("八音盒", "musicbox"), ("电瓶", "carbattery"), ("电池", "battery"), ("手电", "flashlight"),
        ("望远镜", "binoculars"), ("眼镜", "glasses"), ("老花镜", "glasses"), ("铜镜", "mirror"), ("镜", "mirror"),
        ("硬币", "coin"), ("银元", "coin"), ("铜钱", "coin"), ("金币", "coin"), ("元宝", "ingot"), ("金砖", "goldbar"), ("金条", "goldbar"),
        ("戒指", "ring"), ("手镯", "bracelet"), ("耳环", "earring"), ("项链", "necklace"), ("玉佩", "pendant"), ("吊坠", "pendant"),
        ("泪滴", "teardrop"), ("宝石", "gem"), ("钻石", "gem"), ("夜明珠", "orb"), ("水晶球", "crystalball"), ("弹珠", "marbles"),
        ("鼻烟壶", "snuff"), ("茶壶", "teapot"), ("紫砂壶", "teapot"), ("酒壶", "flask"), ("水壶", "canteen"), ("保温杯", "thermos"),
        ("杯", "mug"), ("药瓶", "pillbottle"), ("瓷枕", "pillow"), ("罐头", "can"), ("瓶", "vase"), ("罐", "vase"),
        ("碗", "bowl"), ("算盘", "abacus"), ("盘", "plate"), ("盆", "basin"), ("锅", "wok"), ("饭盒", "lunchbox"), ("餐具", "cutlery"),
        ("筷", "chopsticks"), ("佛像", "buddha"), ("雕像", "statue"), ("马", "horse"), ("防毒面具", "gasmask"), ("面具", "mask"),
        ("白菜", "cabbage"), ("珊瑚", "coral"), ("摆件", "figurine"), ("权杖", "sceptre"), ("如意", "ruyi"), ("玉衣", "robe"),
        ("大衣", "robe"), ("衣", "robe"), ("屏风", "screen"), ("画", "painting"), ("卷轴", "scroll"), ("长卷", "scroll"),
        ("藏宝图", "map"), ("地图", "map"), ("折扇", "foldfan"), ("扇", "foldfan"), ("报纸", "newspaper"), ("信", "letters"),
        ("账本", "book"), ("古籍", "book"), ("书", "book"), ("象棋", "chess"), ("古琴", "guqin"),
        ("口琴", "harmonica"), ("香炉", "censer"), ("鼎", "censer"), ("鸟笼", "birdcage"), ("陨石", "rock"), ("印", "seal"), ("石", "rock"),
        ("铃", "bell"), ("指南针", "compass"), ("钥匙", "key"), ("螺丝", "screw"), ("钉", "screw"),
        ("打火机", "lighter"), ("火柴", "matches"), ("橡皮", "eraser"), ("蜡烛", "candle"), ("烛台", "candlestick"),
        ("铅笔", "pencil"), ("笔", "pen"), ("牙刷", "toothbrush"), ("袜", "sock"), ("鞋", "shoe"), ("绳", "rope"),
        ("扫帚", "broom"), ("伞", "umbrella"), ("帽", "hat"), ("娃娃", "doll"), ("桶", "bucket"), ("毛毯", "blanket"),
        ("地毯", "carpet"), ("睡袋", "sleepingbag"), ("床垫", "mattress"), ("急救", "firstaid"), ("包", "backpack"),
        ("工具箱", "toolbox"), ("宝匣", "jewelbox"), ("首饰", "jewelbox"), ("匣", "chest"), ("纸箱", "carton"), ("箱", "chest"),
        ("凳", "stool"), ("椅", "chair"), ("轮胎", "tyre"), ("灯", "lamp"), ("锤", "hammer"), ("钓鱼竿", "rod"), ("竿", "rod"),
        ("扳手", "wrench"), ("钳", "wrench"), ("铲", "shovel"), ("剑", "sword"), ("刀", "knife"), ("腰带", "belt"), ("帐篷", "tent"),
        ("盒", "carton"), ("珠", "orb"), ("金", "ingot"),
    ];

    /// <summary>
    /// Consulted only after Materials finds no word in the name. A family may be absent: "watch"
    /// has no entry, so a watch without a material word gets Palette.Tan as its main colour.
    /// </summary>
    private static readonly Dictionary<string, SKColor> FamilyColors = new()
    {
        ["lighter"] = Hex("#E8503A"), ["eraser"] = Hex("#F29AB0"), ["candle"] = Hex("#F7F3E6"), ["sock"] = Hex("#6F9FD8"),
        ["shoe"] = Hex("#5A6E8C"), ["rope"] = Hex("#C9A468"), ["umbrella"] = Hex("#3D7FD0"), ["hat"] = Hex("#E6C46A"),
        ["doll"] = Hex("#F2A0A0"), ["bucket"] = Hex("#4FA0E0"), ["blanket"] = Hex("#A0605A"), ["carpet"] = Hex("#B8323A"),
        ["sleepingbag"] = Hex("#3F8F6A"), ["mattress"] = Hex("#E8E2D2"), ["backpack"] = Hex("#7F9A50"), ["carton"] = Hex("#C99A5E"),
        ["chest"] = Hex("#7C848C"), ["toolbox"] = Hex("#D8402E"), ["firstaid"] = Hex("#F4F4F0"), ["tent"] = Hex("#E07A30"),
        ["robe"] = Hex("#3F5F8A"), ["vase"] = Hex("#F2F5FA"), ["bowl"] = Hex("#F2F5FA"), ["plate"] = Hex("#F2F5FA"),
        ["mug"] = Hex("#F4F4EE"), ["pillbottle"] = Hex("#C98A3A"), ["book"] = Hex("#3F6F5A"), ["mask"] = Palette.Gold,
        ["statue"] = Hex("#B0703C"), ["buddha"] = Palette.Gold, ["coin"] = Palette.Bronze, ["ingot"] = Palette.Gold,
        ["ring"] = Palette.Gold, ["gem"] = Hex("#E0203A"), ["seal"] = Hex("#E0B050"), ["bell"] = Palette.Bronze,
        ["censer"] = Hex("#5F9E8A"), ["sword"] = Hex("#5F9E8A"), ["knife"] = Hex("#C9D2DA"), ["figurine"] = Hex("#3FBF7F"),
        ["pendant"] = Hex("#F4F1E4"), ["teapot"] = Hex("#7C848C"), ["chess"] = Hex("#8A3A22"), ["abacus"] = Palette.Wood,
        ["scroll"] = Hex("#F2E6C8"), ["painting"] = Hex("#F2E6C8"), ["jewelbox"] = Hex("#8A3A22"), ["birdcage"] = Palette.Gold,
        ["rock"] = Hex("#5A5560"), ["cutlery"] = Palette.Silver, ["wok"] = Hex("#5A5F66"), ["basin"] = Hex("#F4F4EE"),
        ["generic"] = Palette.Tan,
    };

    /// <summary>
    /// Runs during static initialisation, and C# does not define the order of field initialisers
    /// across the parts of a partial class. Registering methods should therefore read the class's
    /// static tables only inside the lambdas, which run later, and not while registering.
    /// </summary>
    internal static readonly IReadOnlyDictionary<string, Action<Look, Box>> Drawers = BuildDrawers();

    /// <summary>Draws upright in a tall box, turning a wide box a quarter turn so long things lie along it.</summary>
    private static void Long(Look l, Box b, Action<Box> draw)
    {
        // The 5 % tolerance keeps square and nearly square boxes upright, so rounding in the box
        // size cannot flip them.
        if (b.W <= b.H * 1.05f) { draw(b); return; }
        var r = b.Rect;
        l.C.Save();
        l.C.RotateDegrees(-90, r.MidX, r.MidY);
        // Width and height swap around the shared centre, so a 230.4 by 102.4 box reaches the
        // callback as 102.4 by 230.4. After the turn of -90 degrees the callback's top lies at the
        // left end of the icon.
        draw(new Box(new SKRect(r.MidX - r.Height / 2, r.MidY - r.Width / 2, r.MidX + r.Height / 2, r.MidY + r.Width / 2)));
        // Undoes the turn; without it whatever the drawer paints next would be rotated too.
        l.C.Restore();
    }

    /// <summary>Draws a long thing across the diagonal of a square box.</summary>
    private static void Diagonal(Look l, Box b, float thickness, Action<Box> draw)
    {
        var r = b.Rect;
        // Using 78 % of the diagonal leaves room for the thickness at the corners. A 102.4 px
        // square gives a length of about 113 px, and its corners stay inside the box up to a
        // thickness of about 0.31. The callback's top points to the upper right.
        var len = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) * 0.78f;
        var th = b.Min * thickness;
        l.C.Save();
        l.C.RotateDegrees(45, r.MidX, r.MidY);
        draw(new Box(new SKRect(r.MidX - th / 2, r.MidY - len / 2, r.MidX + th / 2, r.MidY + len / 2)));
        l.C.Restore();
    }

    /// <summary>A thin long thing: across the diagonal of a square box, else along the long side.</summary>
    private static void Stick(Look l, Box b, float thickness, Action<Box> draw)
    {
        // Counts as square while the long side is under 1.4 times the short one: 1 by 1 and 4 by 3
        // items lie diagonally, 2 by 1 and 3 by 2 items lie along the long side.
        if (Math.Max(b.W, b.H) < Math.Min(b.W, b.H) * 1.4f) { Diagonal(l, b, thickness, draw); return; }
        Long(l, b, s =>
        {
            // Here thickness is taken from the length and halved, not from the short side as in
            // Diagonal. At 0.2 a 2 by 1 item gets 23 px against 20.5 px for a single cell, so the
            // thing keeps a similar weight; the cap stops it outgrowing the box.
            var w = Math.Min(s.W, s.H * thickness * 0.5f);
            draw(new Box(new SKRect(s.Rect.MidX - w / 2, s.Rect.Top + s.H * 0.02f, s.Rect.MidX + w / 2, s.Rect.Bottom - s.H * 0.02f)));
        });
    }

    private static Dictionary<string, Action<Look, Box>> BuildDrawers()
    {
        var d = new Dictionary<string, Action<Look, Box>>(StringComparer.Ordinal);
        // Antiques assigns by indexer and runs last, so a key it shares with an earlier group
        // would silently replace that group's drawer.
        Everyday(d);
        Containers(d);
        Tools(d);
        Electronics(d);
        Treasures(d);
        Antiques(d);
        return d;
    }
}
