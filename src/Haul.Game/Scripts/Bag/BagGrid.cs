namespace Haul;

/// <summary>A grid of cells holding items; unusable cells hold the shared sentinel.</summary>
public class BagGrid
{
    public int width;
    public int height;
    public long price;
    public BagItem?[] map = [];
    public List<BagItem> items = new();
    public int activeWidth = 8;
    public int activeHeight = 6;
    public int extraCount;
}
