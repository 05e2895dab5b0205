using System.Diagnostics;
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.Templates;
using Haul.Engine.Testing;
using Haul.Engine.UI;

namespace Haul.Bench;

/// <summary>
/// UI frames on the headless renderer: the widget gallery (static, and with its list scrolling), and the gallery
/// under a bag of 12 × 8 cells with item icons and an open popup (static, and while an item is dragged across the
/// grid). CPU time and bytes per frame; every frame is a whole host frame (update, layout, drawing).
/// </summary>
public static class UiBench
{
    enum Case { GalleryStatic, GalleryScrolling, BagStatic, BagDragging }

    static readonly string[] Names = ["gallery static", "gallery list scrolling", "bag + popup static", "bag + popup dragging"];

    public static void Run()
    {
        Console.WriteLine("ui: whole frames on the headless renderer (60 fps fake clock)");
        Console.WriteLine($"{"case",-24} {"us/frame",9} {"B/frame",9} {"draws",6}");
        foreach (var c in Enum.GetValues<Case>()) Measure(c, 600); // untimed: every case runs compiled code
        foreach (var c in Enum.GetValues<Case>())
        {
            var (us, bytes, draws) = Measure(c, 3000);
            Console.WriteLine($"{Names[(int)c],-24} {us,9:0.0} {bytes,9:0.##} {draws,6}");
        }
    }

    static (double Us, double Bytes, int Draws) Measure(Case c, int frames)
    {
        using var host = new HeadlessHost();
        var ui = new UiDriver(host);
        Haul.Desktop.GalleryDemo.Load();
        var list = SceneObject.Find("GalleryScene/Canvas/Gallery/Lists/Rows")!.GetComponent<ScrollView>()!;
        if (c is Case.BagStatic or Case.BagDragging) BuildBag();
        host.Step(3); // laid out
        var renderer = Graphics.Renderer;
        // the drag runs back and forth along the third row, from its second to its eleventh cell
        Vector2 from = Vector2.zero, to = Vector2.zero;
        if (c == Case.BagDragging)
        {
            from = ui.CenterOf("Bag/Panel/View/Grid/C25/Icon");
            to = ui.CenterOf("Bag/Panel/View/Grid/C34/Icon");
        }
        ui.MoveTo(c == Case.BagDragging ? from : new Vector2(540, 400)); // a pointer resting on the screen
        if (c == Case.BagDragging) ui.Press();

        int i = 0;
        void Frame()
        {
            i++;
            switch (c)
            {
                case Case.GalleryScrolling:
                    // back and forth over ~40 rows, so rows keep being recycled and bound
                    list.scrollPosition = 2000 + 2000 * MathF.Sin(i * 0.05f);
                    host.Step();
                    break;
                case Case.BagDragging:
                    ui.MoveTo(Vector2.Lerp(from, to, 0.5f - 0.5f * MathF.Cos(i * 0.05f)));
                    break;
                default:
                    host.Step();
                    break;
            }
        }
        for (int w = 0; w < 600; w++) Frame(); // warm: glyphs, pools, caches
        Thread.Sleep(300);                     // let tiered compilation finish
        for (int w = 0; w < 600; w++) Frame();

        var sw = new Stopwatch();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int f = 0; f < frames; f++) Frame();
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (c == Case.BagDragging)
        {
            if (SceneObject.Find("DragLayer/Ghost") == null) throw new InvalidOperationException("the item was not dragged");
            ui.Release();
        }
        return (sw.Elapsed.TotalMicroseconds / frames, (double)allocated / frames, renderer.DrawCalls);
    }

    /// <summary>A bag panel of 12 × 8 cells with icons in a vertical scroll view on its own canvas, and an open popup above everything.</summary>
    static void BuildBag()
    {
        TemplateTypes.Register(typeof(UiBench).Assembly);
        var icons = ItemIcons();
        var cells = string.Concat(Enumerable.Range(0, 96).Select(i => $"""
            <Node name="C{i}"><Image sprite="ui/cell_bg" type="Sliced"/><BenchSlot/>
              <Node name="Icon" anchor="stretch" offsetMin="6,6" offsetMax="-6,-6"><Image sprite="items/{icons[i % icons.Length]}" preserveAspect="true"/><BenchItem/></Node>
            </Node>
            """));
        Instantiate($"""
            <Node name="Bag" anchor="stretch"><Canvas sortingOrder="1"/>
              <Node name="Panel" pos="0,-420" size="1040,760"><Image sprite="ui/panel_main" type="Sliced"/>
                <Node name="View" anchor="stretch" offsetMin="22,22" offsetMax="-22,-22"><Image color="#00000000"/><RectMask/><ScrollView content="Panel/View/Grid"/>
                  <Node name="Grid" anchor="top-stretch" pivot="0.5,1" size="0,996">
                    <GridLayoutGroup cellSize="80,80" spacing="3,3" constraint="FixedColumnCount" constraintCount="12" childAlignment="UpperCenter"/>
                    {cells}
                  </Node>
                </Node>
              </Node>
            </Node>
            """);
        Instantiate("""
            <Node name="Popup" anchor="stretch"><Canvas sortingOrder="2"/>
              <Node name="Dim" anchor="stretch"><Image color="#00000055" raycastTarget="false"/></Node>
              <Node name="Dialog" pos="0,420" size="860,520"><Image sprite="ui/panel_popup" type="Sliced"/>
                <Node name="Title" pos="0,190" size="760,70"><Label text="提示" fontSize="46" bold="true" color="#5B3A1E" align="MiddleCenter"/></Node>
                <Node name="Content" pos="0,40" size="760,200"><Label text="背包快满了：把藏品拖进空格子整理一下，或者出售不需要的东西。" fontSize="36" color="#6B5440" align="MiddleCenter" wrap="true"/></Node>
                <Node name="Ok" pos="190,-170" size="300,110"><Image sprite="ui/btn_green" type="Sliced"/><Button/>
                  <Node name="Text" anchor="stretch" offsetMin="0,8"><Label text="确定" fontSize="42" bold="true" align="MiddleCenter"/></Node>
                </Node>
                <Node name="Cancel" pos="-190,-170" size="300,110"><Image sprite="ui/btn_blue" type="Sliced"/><Button/>
                  <Node name="Text" anchor="stretch" offsetMin="0,8"><Label text="取消" fontSize="42" bold="true" align="MiddleCenter"/></Node>
                </Node>
              </Node>
            </Node>
            """);
        // dragged ghosts go on a canvas of their own, so the bag's canvas keeps replaying while one moves
        Instantiate("""<Node name="DragLayer" anchor="stretch"><Canvas sortingOrder="3"/></Node>""");
    }

    static void Instantiate(string xml)
    {
        var errors = new List<TemplateError>();
        TemplateInstantiator.Instantiate(TemplateReader.Read(xml, "Bench.xml"), null, null, errors);
        if (errors.Count > 0) throw new InvalidOperationException(string.Join("\n", errors));
    }

    static string[] ItemIcons()
    {
        var atlas = Haul.Engine.Assets.AssetPackage.Default.GetAtlas("items", out var error) ?? throw new InvalidOperationException(error);
        return atlas.Sprites.Select(s => s.name).Order(StringComparer.Ordinal).Take(40).ToArray();
    }
}

/// <summary>A bag cell: lights up while a dragged item is over it and takes the drop.</summary>
public sealed class BenchSlot : Behaviour, IPointerEnterHandler, IPointerExitHandler, IDropHandler
{
    public void OnPointerEnter(PointerEventData e) { if (e.dragging) GetComponent<Image>()!.color = new Color(1f, 0.9f, 0.6f); }
    public void OnPointerExit(PointerEventData e) => GetComponent<Image>()!.color = Color.white;
    public void OnDrop(PointerEventData e) { }
}

/// <summary>An item icon dragged as a ghost that follows the pointer on the drag layer and lets rays through.</summary>
public sealed class BenchItem : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    SceneObject? _ghost;

    public void OnBeginDrag(PointerEventData e)
    {
        _ghost = new SceneObject("Ghost", SceneObject.Find("DragLayer")!.transform, rect: true);
        ((RectTransform)_ghost.transform).sizeDelta = new Vector2(90, 90);
        var image = _ghost.AddComponent<Image>();
        image.sprite = GetComponent<Image>()!.sprite;
        image.color = new Color(1, 1, 1, 0.8f);
        _ghost.transform.position = e.position;
        e.dragGhost = _ghost;
    }

    public void OnDrag(PointerEventData e) => _ghost!.transform.position = e.position;

    public void OnEndDrag(PointerEventData e) => SceneObject.Destroy(_ghost);
}
