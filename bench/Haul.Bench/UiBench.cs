using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.Templates;
using Haul.Engine.Testing;
using Haul.Engine.UI;

namespace Haul.Bench;

/// <summary>
/// UI frames on the headless renderer: the widget gallery (static, and with its list scrolling), the gallery under a
/// bag of 12 × 8 cells with item icons and an open popup (static, and while an item is dragged across the grid), a
/// popup template opened over the gallery on one frame and closed on the next, the game scene's confirm dialog over a
/// full-screen panel (static, and closed and opened again every frame) and the gallery with 96 grid and rounded
/// rectangles (static, one changing a frame, all moving). CPU time, bytes and meshes built per frame, and the draw
/// calls of the last frame; every frame is a whole host frame (update, layout, drawing).
/// </summary>
public static class UiBench
{
    public enum Case
    {
        GalleryStatic, GalleryScrolling, BagStatic, BagDragging, PopupOpenClose,
        PanelStatic, PanelOpenClose, ModifiersStatic, ModifiersOneChanges, ModifiersAllMove,
    }

    static readonly string[] Names =
    [
        "gallery static", "gallery list scrolling", "bag + popup static", "bag + popup dragging", "popup open/close",
        "panel + dialog static", "dialog close/open", "gallery + 96 static", "gallery + 96 one changes", "gallery + 96 all move",
    ];

    /// <summary>The cases of the panel kit ("panels" suite).</summary>
    public static readonly Case[] Panels = [Case.PanelStatic, Case.PanelOpenClose];

    /// <summary>The cases of the graphics modifiers ("modifiers" suite).</summary>
    public static readonly Case[] Modifiers = [Case.ModifiersStatic, Case.ModifiersOneChanges, Case.ModifiersAllMove];

    public static void Run() => Run(Enum.GetValues<Case>());

    public static void Run(IReadOnlyList<Case> cases)
    {
        Console.WriteLine("ui: whole frames on the headless renderer (60 fps fake clock)");
        Console.WriteLine($"{"case",-26} {"us/frame",9} {"B/frame",9} {"builds",7} {"draws",6}");
        foreach (var c in cases)
        {
            var r = Measure(c);
            if (r == null) Console.WriteLine($"{Names[(int)c],-26} (did not start)");
            else Console.WriteLine($"{Names[(int)c],-26} {r.Value.Us,9:0.0} {r.Value.Bytes,9:0.##} {r.Value.Builds,7:0.##} {r.Value.Draws,6}");
        }
    }

    static (double Us, double Bytes, double Builds, int Draws)? Measure(Case c)
    {
        using var host = new HeadlessHost();
        var ui = new UiDriver(host);
        var frame = c switch
        {
            Case.PanelStatic or Case.PanelOpenClose => PanelFrames(c, host),
            Case.ModifiersStatic or Case.ModifiersOneChanges or Case.ModifiersAllMove => ModifierFrames(c, host),
            _ => GalleryFrames(c, host, ui),
        };
        if (frame == null) return null;
        var renderer = Graphics.Renderer;
        long builds = 0;
        var (us, bytes) = SteadyFrames.Measure(frame, () => builds = UIStats.meshBuilds);
        builds = UIStats.meshBuilds - builds;
        if (c == Case.BagDragging)
        {
            if (SceneObject.Find("DragLayer/Ghost") == null) throw new InvalidOperationException("the item was not dragged");
            ui.Release();
        }
        return (us, bytes, (double)builds / SteadyFrames.Frames, renderer.DrawCalls);
    }

    /// <summary>The gallery cases, the bag cases and the popup template opened and closed over the gallery.</summary>
    static Action<int> GalleryFrames(Case c, HeadlessHost host, UiDriver ui)
    {
        Haul.Desktop.GalleryDemo.Load();
        var list = SceneObject.Find("GalleryScene/Canvas/Gallery/Lists/Rows")!.GetComponent<ScrollView>()!;
        if (c is Case.BagStatic or Case.BagDragging) BuildBag();
        host.Step(3); // laid out
        // the drag runs back and forth along the third row, from its second to its eleventh cell
        Vector2 from = Vector2.zero, to = Vector2.zero;
        if (c == Case.BagDragging)
        {
            from = ui.CenterOf("Bag/Panel/View/Grid/C25/Icon");
            to = ui.CenterOf("Bag/Panel/View/Grid/C34/Icon");
        }
        ui.MoveTo(c == Case.BagDragging ? from : new Vector2(540, 400)); // a pointer resting on the screen
        if (c == Case.BagDragging) ui.Press();

        var canvas = SceneObject.Find("GalleryScene/Canvas")!.transform;
        SceneObject? popup = null;
        return i =>
        {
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
                case Case.PopupOpenClose:
                    // opened (instantiated from its compiled template) on even frames, closed (destroyed) on odd ones
                    if (popup == null) popup = TemplateInstantiator.Instantiate("PopupUI", canvas);
                    else
                    {
                        SceneObject.Destroy(popup);
                        popup = null;
                    }
                    host.Step();
                    break;
                default:
                    host.Step();
                    break;
            }
        };
    }

    /// <summary>The game scene as the desktop starts it, the confirm dialog over a full screen showing the gallery.</summary>
    static Action<int>? PanelFrames(Case c, HeadlessHost host)
    {
        Haul.Desktop.Dev.GameStart.Start();
        GalleryScreen.Ins.Open();
        Haul.PopupUI.Ins.Set("提示", "确定要结束本局吗？", null);
        if (!host.RunUntil(() => GalleryScreen.Ins.IsActive && Haul.PopupUI.Ins.IsActive)) return null; // the templates did not load
        Wire(GalleryScreen.Ins.Go!);
        var popup = Haul.PopupUI.Ins;
        return i =>
        {
            if (c == Case.PanelOpenClose)
            {
                if (i % 2 == 0) popup.Close();
                else popup.Open();
            }
            host.Step();
        };
    }

    /// <summary>Fills the gallery's lists and wires its controls, as the gallery scene does.</summary>
    static void Wire(SceneObject gallery)
    {
        T? At<T>(string path) where T : class => gallery.transform.Find(path)?.sceneObject.GetComponent<T>();
        var demo = gallery.AddComponent<Haul.Desktop.GalleryDemo>();
        demo.list = At<VirtualList>("Lists/Rows");
        demo.strip = At<VirtualList>("Strip");
        demo.slider = At<Slider>("Controls/Slider");
        demo.sliderValue = At<Label>("Controls/SliderValue");
        demo.sliderMirror = At<Image>("Images/Ring/Fill");
        demo.button = At<Button>("Buttons/Ok");
        demo.clicks = At<Label>("Title/Badge/Clicks");
    }

    /// <summary>A full screen showing the gallery template.</summary>
    sealed class GalleryScreen : UI.UIPanel<GalleryScreen>
    {
        public override string ResPath => "Gallery";
    }

    /// <summary>The gallery and 48 grid and 48 rounded rectangles over it.</summary>
    static Action<int> ModifierFrames(Case c, HeadlessHost host)
    {
        TemplateTypes.Register(typeof(UIGridRect).Assembly);
        Haul.Desktop.GalleryDemo.Load();
        var canvas = SceneObject.Find("GalleryScene/Canvas")!;
        var panel = new SceneObject("Modifiers", canvas.transform, rect: true);
        var panelRect = (RectTransform)panel.transform;
        panelRect.sizeDelta = new Vector2(1080, 1920);
        var grids = new List<UIGridRect>();
        var rounds = new List<UIRoundedRect>();
        for (int i = 0; i < 96; i++)
        {
            var obj = new SceneObject("G" + i, panel.transform, rect: true);
            var rt = (RectTransform)obj.transform;
            rt.sizeDelta = i % 2 == 0 ? new Vector2(464, 348) : new Vector2(220, 120);
            rt.anchoredPosition = new Vector2(-400 + i % 8 * 110, -900 + i / 8 * 150);
            if (i % 2 == 0)
            {
                var g = obj.AddComponent<UIGridRect>();
                g.color = new Color(0, 0, 0, 0.2f);
                g.spacing = 116;
                g.shift = new Vector2(0, 0.5f);
                grids.Add(g);
            }
            else
            {
                var r = obj.AddComponent<UIRoundedRect>();
                r.radius = 24;
                r.borderWidth = 4;
                rounds.Add(r);
            }
        }
        host.Step(3); // laid out
        return i =>
        {
            if (c == Case.ModifiersOneChanges)
            {
                if (i % 2 == 0) { var g = grids[i / 2 % grids.Count]; g.spacing = g.spacing == 116 ? 117 : 116; }
                else { var r = rounds[i / 2 % rounds.Count]; r.radius = r.radius == 24 ? 25 : 24; }
            }
            else if (c == Case.ModifiersAllMove) panelRect.anchoredPosition = new Vector2(MathF.Sin(i * 0.05f) * 40, 0);
            host.Step();
        };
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
