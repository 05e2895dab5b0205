namespace Haul;

/// <summary>
/// The one controller of item moves between the grids on screen (a scene singleton on the bag-system layer): tap
/// for the item popup, double tap to send an item to the other grid, drag with a live fit preview that may turn
/// the item, drop with displacement, the delete area, the whole-bag transfer and arrange.
/// </summary>
public partial class BagSystem : MonoSingleton<BagSystem>
{
    public const int CellSize = 116;

    /// <summary>The grids whose views are enabled, in the order they were enabled.</summary>
    public List<BagGrid> activeGrids = new();

    /// <summary>Counts of the drop test, shared by every drag.</summary>
    public static readonly Dictionary<BagItem, int> HitCache = new();

    /// <summary>The items displaced by the current drop.</summary>
    public static readonly List<BagItem> Victims = new();

    static BagSystem() => Statics.OnReset(() =>
    {
        HitCache.Clear();
        Victims.Clear();
    });

    /// <summary>
    /// Drops <paramref name="originItem"/> at the shadow's place in <paramref name="targetGrid"/>; the items
    /// wholly under it move into the space it left in <paramref name="originGrid"/> (or anywhere there).
    /// False, with everything as before, when the drop does not fit or a displaced item finds no room.
    /// </summary>
    public static bool SwapSet(BagGrid originGrid, BagGrid targetGrid, BagItem originItem, BagItem shadow)
    {
        if (!targetGrid.GetIntersections(shadow, originItem, HitCache)) return false;

        int areaX = originItem.x, areaY = originItem.y;
        var (cw, ch) = originItem.GetSize();
        originItem.RecordState();

        Victims.Clear();
        foreach (var victim in HitCache.Keys) Victims.Add(victim);
        SortByAreaDescending(Victims);
        foreach (var victim in Victims) victim.RecordState();

        originGrid.SetMapOccupancy(originItem, false);
        foreach (var victim in Victims) targetGrid.SetMapOccupancy(victim, false);

        originItem.ApplyState(shadow.x, shadow.y, shadow.rot);
        if (!targetGrid.CheckInternal(originItem))
        {
            RollbackMap(originGrid, targetGrid, originItem, Victims, 0);
            return false;
        }
        targetGrid.SetMapOccupancy(originItem, true);

        for (int i = 0; i < Victims.Count; i++)
        {
            var victim = Victims[i];
            bool found = originGrid.TryFindEmptyPos(victim, areaX, areaY, cw, ch);
            if (!found)
            {
                victim.rot = !victim.rot;
                found = originGrid.TryFindEmptyPos(victim, areaX, areaY, cw, ch);
                if (!found)
                {
                    victim.rot = !victim.rot;
                    found = originGrid.TryFindEmptyPos(victim);
                }
            }
            if (!found)
            {
                RollbackMap(originGrid, targetGrid, originItem, Victims, i);
                return false;
            }
            originGrid.SetMapOccupancy(victim, true);
        }

        if (originGrid == targetGrid) return true;
        ItemChangeApply(targetGrid, originItem);
        foreach (var victim in Victims) ItemChangeApply(originGrid, victim);
        return true;
    }

    /// <summary>Undoes a failed drop; the first <paramref name="placed"/> victims were already moved into the origin.</summary>
    static void RollbackMap(BagGrid origin, BagGrid target, BagItem originItem, List<BagItem> victims, int placed)
    {
        target.SetMapOccupancy(originItem, false);
        for (int i = 0; i < placed; i++) origin.SetMapOccupancy(victims[i], false);
        originItem.Rollback();
        foreach (var victim in victims) victim.Rollback();
        origin.SetMapOccupancy(originItem, true);
        foreach (var victim in victims) target.SetMapOccupancy(victim, true);
    }

    /// <summary>Sends the item to the first grid of <paramref name="target"/> (other than the origin) with room.</summary>
    static bool ItemChange(BagGrid origin, List<BagGrid> target, BagItem item)
    {
        origin.SetMapOccupancy(item, false);
        foreach (var grid in target)
        {
            if (grid == origin || !grid.TryFindEmptyPos(item)) continue;
            grid.SetMapOccupancy(item, true);
            ItemChangeApply(grid, item);
            return true;
        }
        origin.SetMapOccupancy(item, true);
        return false;
    }

    /// <summary>Moves the item from its grid's list to the target's, with the prices; maps untouched.</summary>
    static void ItemChangeApply(BagGrid target, BagItem item)
    {
        var from = item.Grid;
        if (from != null && from.items.Remove(item)) from.UpdateCounter(item, false);
        target.items.Add(item);
        item.Grid = target;
        target.UpdateCounter(item, true);
    }

    /// <summary>Moves every bag item, last first, to the first warehouse page with room; the rest stay.</summary>
    public static void Transfer()
    {
        var game = Game.Ins;
        if (game == null) return;
        var bag = game.bag;
        // Backwards, so moving item i out never shifts an item still to be visited.
        for (int i = bag.items.Count - 1; i >= 0; i--) ItemChange(bag, game.allGrids, bag.items[i]);
    }

    /// <summary>Repacks every shown grid.</summary>
    public static void Arrange()
    {
        if (Ins is not { } system) return;
        foreach (var grid in system.activeGrids) ArrangeGrid(grid);
    }

    /// <summary>Repacks one grid, largest items first; when they do not all fit, everything stays as it was.</summary>
    static void ArrangeGrid(BagGrid grid)
    {
        EmptyMap(grid);
        var items = grid.items;
        foreach (var item in items) item.RecordState();
        SortForArrange(items);
        bool fits = true;
        foreach (var item in items)
        {
            item.rot = false;
            if (!grid.TryFindEmptyPos(item))
            {
                fits = false;
                break;
            }
            grid.SetMapOccupancy(item, true);
            item.UpdateTick();
        }
        if (fits) return;
        TextUI.Ins.Add("太满了，整不动！");
        EmptyMap(grid);
        foreach (var item in items)
        {
            item.Rollback();
            grid.SetMapOccupancy(item, true);
        }
    }

    /// <summary>Null in every usable cell, the sentinel in every other.</summary>
    static void EmptyMap(BagGrid grid)
    {
        var map = grid.map;
        for (int y = 0; y < grid.height; y++)
            for (int x = 0; x < grid.width; x++)
                map[x + y * grid.width] = grid.IsCellActive(x, y) ? null : BagGrid.Null;
    }

    // Insertion sorts: stable, allocation-free, and the lists hold at most 48 items.
    static void SortByAreaDescending(List<BagItem> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int area = item.w * item.h, j = i - 1;
            for (; j >= 0 && list[j].w * list[j].h < area; j--) list[j + 1] = list[j];
            list[j + 1] = item;
        }
    }

    static void SortForArrange(List<BagItem> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int area = item.w * item.h, j = i - 1;
            for (; j >= 0 && ComesAfter(list[j], area, item.id); j--) list[j + 1] = list[j];
            list[j + 1] = item;
        }
    }

    static bool ComesAfter(BagItem a, int area, int id)
    {
        int aa = a.w * a.h;
        return aa < area || (aa == area && a.id < id);
    }
}
