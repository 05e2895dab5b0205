using Haul.Engine.Input;
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The three-step first-time guide: it waits, hidden, until the screen of the current step is up, then dims the
/// screen around one target with a pulsing frame and a tip; the next press anywhere finishes the step. The step
/// is <see cref="SaveData.GuideStep"/>, saved as it moves on.
/// </summary>
public sealed class GuideUI : UIPanel<GuideUI>
{
    public const int Steps = 3;

    /// <summary>The scene object step 0 points at: the map choice's facility.</summary>
    public const string MapFacility = "btn_进入峡谷";

    [AutoBind] RectTransform _hole = null!;
    [AutoBind] Image _rect = null!;
    [AutoBind] RectTransform _textTip = null!;
    [AutoBind] TextStateSwitcher _text = null!;

    bool _show;
    Camera? _mainCamera;

    public override UILayer Layer => UILayer.Guide;

    /// <summary>A step is shown now.</summary>
    public bool Showing => _show;

    /// <summary>Opens the guide while its steps are not all done (once, at start-up).</summary>
    public static void Run()
    {
        if (SaveData.Ins.GuideStep < Steps) Ins.Open();
    }

    protected override void OnBind()
    {
        this.AutoBind();
        _mainCamera = Haul.Engine.Rendering.Camera.main;
    }

    // Open but hidden: the guide keeps its per-frame update and shows itself when a step is due.
    protected override void OnOpen() => Go?.SetActive(false);

    protected override void OnUpdate()
    {
        var data = SaveData.Ins;
        if (_show)
        {
            if (!Input.GetMouseButtonDown(0)) return;
            _show = false;
            Go?.SetActive(false);
            Next(data);
            return;
        }
        switch (data.GuideStep)
        {
            case 0:
                // Shown once the facility is in view: a hole beside the screen would point at nothing.
                if (BaseUI.Ins.IsActive && MapFacilitySprite() is { } facility && GetScreenRect(facility, MainCamera()) is var r && OnScreen(r))
                    Show(0, r);
                break;
            case 1:
                if (!SelectMapUI.Ins.IsActive) break;
                if (data.Coin > 0) Next(data); // a player with coins needs no pointer to the first map
                else if (SelectMapUI.Ins.GuideTarget is { } first) Show(1, LaidOutScreenRect(first));
                break;
            case 2:
                if (!HubUI.Ins.IsActive || Input.GetMouseButton(0)) break;
                if (RareItemUseButton() is { } use)
                {
                    Show(2, LaidOutScreenRect(use));
                    TapHandler.Event("FirstCheck");
                }
                break;
        }
    }

    static void Next(SaveData data)
    {
        data.GuideStep++;
        data.Save();
    }

    Camera? MainCamera() => _mainCamera != null ? _mainCamera : _mainCamera = Haul.Engine.Rendering.Camera.main;

    static SpriteRenderer? MapFacilitySprite() =>
        GameView.Ins?.GetScene(GameView.Home)?.GetComponentsInChildren<SpriteRenderer>().FirstOrDefault(r => r.name == MapFacility);

    /// <summary>The item popup's use button while the selected item view holds an item of quality 6 or more.</summary>
    static RectTransform? RareItemUseButton()
    {
        var bags = BagSystem.Ins;
        if (bags?.selectItem?.value is not { } item || bags.itemPopup is not { } popup) return null;
        if (item.Data.quality < 6) return null;
        return popup.btnUse.sceneObject.activeInHierarchy ? popup.btnUse.transform as RectTransform : null;
    }

    /// <summary>A screen just opened is laid out before its draw: measure after bringing its layout up to date.</summary>
    static Rect LaidOutScreenRect(RectTransform rect)
    {
        LayoutRebuilder.ForceRebuild(rect.root);
        return GetScreenRect(rect, null);
    }

    void Show(int step, Rect screen)
    {
        _show = true;
        Go?.SetActive(false);
        _text.SetText(step);
        Set(screen);
    }

    /// <summary>Shows the hole over the screen rectangle <paramref name="screen"/>, with its pulsing frame and the tip beside it.</summary>
    public void Set(Rect screen)
    {
        Go?.SetActive(true);
        var parent = (RectTransform)_hole.parent!;
        Vector2 min = UIUtility.ScreenToLocal(parent, screen.min), max = UIUtility.ScreenToLocal(parent, screen.max);
        _hole.anchorMin = _hole.anchorMax = new Vector2(0.5f, 0.5f);
        _hole.anchoredPosition = (min + max) / 2 - parent.rect.center;
        _hole.sizeDelta = max - min;

        var frame = (RectTransform)_rect.transform;
        Tween.Kill(_rect);
        frame.anchorMin = frame.anchorMax = _hole.anchorMin;
        frame.anchoredPosition = _hole.anchoredPosition;
        frame.sizeDelta = _hole.sizeDelta;
        frame.localScale = Vector3.one;
        _rect.color = UtilExtend.A(_rect.color, 1);
        var image = _rect;
        new Sequence()
            .Append(frame.TweenScale(1.3f, 1f).SetEase(Ease.OutQuad))
            .Join(Tween.To(() => image.color.a, a => image.color = UtilExtend.A(image.color, a), 0f, 1f).SetEase(Ease.OutQuad))
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(_rect);

        float half = _textTip.rect.height / 2;
        float y = screen.center.y < HostCanvasHeight / 2
            ? _hole.anchoredPosition.y + _hole.sizeDelta.y / 2 + half + 100
            : _hole.anchoredPosition.y - _hole.sizeDelta.y / 2 - half - 100;
        _textTip.anchorMin = _textTip.anchorMax = _hole.anchorMin;
        _textTip.anchoredPosition = new Vector2(0, y);
    }

    static bool OnScreen(Rect r) =>
        r.center.x is > 0 and var x && x < HostCanvasSize.x && r.center.y > 0 && r.center.y < HostCanvasSize.y;

    static Vector2 HostCanvasSize => Haul.Engine.Platform.HostProfile.Current.CanvasReferenceSize;

    static float HostCanvasHeight => Haul.Engine.Platform.HostProfile.Current.CanvasReferenceSize.y;

    /// <summary>The screen rectangle of a scene sprite: its bounds' corners seen through <paramref name="camera"/>.</summary>
    public static Rect GetScreenRect(SpriteRenderer sprite, Camera? camera)
    {
        var b = sprite.bounds;
        if (camera == null) return b;
        Vector2 a = camera.WorldToScreenPoint(new Vector3(b.xMin, b.yMin)), c = camera.WorldToScreenPoint(new Vector3(b.xMax, b.yMax));
        Vector2 d = camera.WorldToScreenPoint(new Vector3(b.xMin, b.yMax)), e = camera.WorldToScreenPoint(new Vector3(b.xMax, b.yMin));
        var min = Vector2.Min(Vector2.Min(a, c), Vector2.Min(d, e));
        var max = Vector2.Max(Vector2.Max(a, c), Vector2.Max(d, e));
        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    /// <summary>The screen rectangle of a UI rectangle: its lower-left and upper-right corners (no camera for an overlay canvas).</summary>
    public static Rect GetScreenRect(RectTransform rect, Camera? camera)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        Vector2 min = corners[0], max = corners[2];
        if (camera != null)
        {
            min = camera.WorldToScreenPoint(corners[0]);
            max = camera.WorldToScreenPoint(corners[2]);
        }
        return Rect.MinMaxRect(Math.Min(min.x, max.x), Math.Min(min.y, max.y), Math.Max(min.x, max.x), Math.Max(min.y, max.y));
    }
}
