using Haul.Engine.UI;

namespace Haul;

/// <summary>Catalogue records and cell frames for screens that show an item outside a grid view.</summary>
public static class ItemCell
{
    /// <summary>The catalogue record of <paramref name="id"/>, or null past the catalogue.</summary>
    public static BagItemData? Record(int id) => (uint)id < (uint)BagItemData.Data.Count ? BagItemData.Data[id] : null;

    /// <summary>
    /// Sizes the frame as its sprite × the item's cells, tints it with the quality line colour and, when
    /// <paramref name="box"/> is given, scales it down to fit a square of that size.
    /// </summary>
    public static void Frame(Image frame, BagItemData item, float box = 0)
    {
        var cell = frame.sprite?.pixelSize ?? new Vector2(116, 116);
        var size = new Vector2(cell.x * Math.Max(item.width, 1), cell.y * Math.Max(item.height, 1));
        var rt = (RectTransform)frame.transform;
        rt.sizeDelta = size;
        float scale = box > 0 ? MathF.Min(1, box / MathF.Max(size.x, size.y)) : 1;
        rt.localScale = new Vector3(scale, scale, 1);
        frame.color = ItemSystem.Ins.QualityColorLine(item.quality);
    }
}
