using Haul;
using Haul.Engine.Templates;

namespace UI;

/// <summary>
/// The panel manager: six layer roots, the stack of full screens, the open popups and the open
/// system panels. Opens and closes panels, pauses and resumes the screen beneath a new full screen,
/// loads templates on first open and updates the visible panels once per frame.
/// </summary>
public sealed class UIMgr : MonoSingleton<UIMgr>
{
    static IUILoader? _loader;

    static UIMgr() => Statics.OnReset(() => _loader = null);

    /// <summary>Where templates come from; the asset package unless a test puts another source in.</summary>
    public static IUILoader Loader
    {
        get => _loader ??= new PackageUILoader();
        set => _loader = value;
    }

    readonly List<RectTransform> _layerRoots = new(6);
    readonly Stack<UIPanel> _panelStack = new();
    readonly List<UIPanel?> _popupList = new();
    readonly List<UIPanel?> _systemList = new();
    // set when Close nulls an entry, so the next pass compacts that list once
    bool _popupHoles, _systemHoles;

    /// <summary>The root of a layer's panels.</summary>
    public RectTransform LayerRoot(UILayer layer) => _layerRoots[(int)layer];

    /// <summary>The popup list as it stands (closed entries are null until the next update pass).</summary>
    internal IReadOnlyList<UIPanel?> Popups => _popupList;

    protected override void Awake()
    {
        base.Awake();
        TemplateTypes.Register(typeof(UIMgr).Assembly);
        foreach (var layer in Enum.GetValues<UILayer>())
        {
            var obj = new SceneObject(layer.ToString(), transform, rect: true);
            var rt = (RectTransform)obj.transform;
            rt.anchorMin = Vector2.zero;
            rt.anchorMax = Vector2.one;
            rt.offsetMin = Vector2.zero;
            rt.offsetMax = Vector2.zero;
            _layerRoots.Add(rt);
        }
    }

    protected override void OnDestroy()
    {
        // The instances go with the layer roots; panels that were open start closed with the next manager.
        foreach (var p in _panelStack) p.Active = false;
        foreach (var p in _popupList) if (p != null) p.Active = false;
        foreach (var p in _systemList) if (p != null) p.Active = false;
    }

    public void Open(UIPanel? panel)
    {
        if (panel == null || panel.Active) return;
        panel.Active = true;
        switch (panel.Layer)
        {
            case UILayer.Panel:
                if (_panelStack.Count > 0)
                {
                    var top = _panelStack.Peek();
                    if (top.IsLoaded) top.Go!.SetActive(false);
                    top.CallPause();
                }
                _panelStack.Push(panel);
                break;
            case UILayer.Popup:
                _popupList.Add(panel);
                break;
            default:
                _systemList.Add(panel);
                break;
        }
        if (panel.IsLoaded) ShowPanel(panel);
        else if (!panel.IsLoading) InternalLoad(panel);
    }

    public void Close(UIPanel? panel)
    {
        if (panel == null || !panel.Active) return;
        Deactivate(panel);
        if (panel.Layer != UILayer.Panel)
        {
            bool popup = panel.Layer == UILayer.Popup;
            var list = popup ? _popupList : _systemList;
            int i = list.IndexOf(panel);
            if (i < 0) return;
            list[i] = null;
            if (popup) _popupHoles = true;
            else _systemHoles = true;
            return;
        }
        if (!_panelStack.Contains(panel)) return;
        while (_panelStack.Count > 0)
        {
            var p = _panelStack.Pop();
            if (p == panel) break;
            if (p.Active) Deactivate(p);
        }
        if (_panelStack.Count > 0)
        {
            var top = _panelStack.Peek();
            if (top.IsLoaded) top.Go!.SetActive(true);
            top.CallResume();
        }
    }

    /// <summary>Closes the last opened popup still open; with none, the top full screen.</summary>
    public void Back()
    {
        for (int i = _popupList.Count - 1; i >= 0; i--)
        {
            var p = _popupList[i];
            if (p is { Active: true })
            {
                Close(p);
                return;
            }
        }
        if (_panelStack.Count > 0) Close(_panelStack.Peek());
    }

    /// <summary>Activates the instance, puts it above the other panels of its layer and calls its open hook.</summary>
    public static void ShowPanel(UIPanel panel)
    {
        if (panel.Go == null) return;
        panel.Go.SetActive(true);
        panel.Go.transform.SetAsLastSibling();
        panel.CallOpen();
    }

    /// <summary>Starts the template load of <paramref name="panel"/> (fire and forget).</summary>
    public void InternalLoad(UIPanel panel) => LoadFlow(panel).Forget("[UIMgr] load failed:");

    async Task LoadFlow(UIPanel panel)
    {
        panel.IsLoading = true;
        UILoadResult result;
        try { result = await Loader.Load(panel.ResPath); }
        catch (Exception e) { result = new UILoadResult(null, e.Message, null); }
        panel.IsLoading = false;
        if (result.Error != null)
        {
            Log.Error("[UIMgr] Failed to load UI: " + panel.ResPath);
            result.Handle?.Release();
            return;
        }
        if (result.Asset is not Template template || this == null)
        {
            result.Handle?.Release();
            return;
        }
        var go = TemplateInstantiator.Instantiate(template, LayerRoot(panel.Layer));
        if (go == null)
        {
            Log.Error("[UIMgr] Failed to load UI: " + panel.ResPath);
            result.Handle?.Release();
            return;
        }
        panel.Bind(go, result.Handle);
        if (!panel.Active) go.SetActive(false);
        else if (panel.Layer == UILayer.Panel && _panelStack.Peek() != panel) OpenCovered(panel);
        else ShowPanel(panel);
    }

    /// <summary>
    /// A full screen whose load ended after another opened over it: it opens under that one, hidden (it was paused
    /// when covered), and shows when it is the top again.
    /// </summary>
    static void OpenCovered(UIPanel panel)
    {
        panel.Go!.SetActive(true);
        panel.CallOpen();
        panel.Go.SetActive(false);
    }

    static void Deactivate(UIPanel panel)
    {
        panel.Active = false;
        if (!panel.IsLoaded) return;
        panel.Go!.SetActive(false);
        panel.CallClose();
    }

    protected override void Update()
    {
        if (_panelStack.Count > 0)
        {
            var top = _panelStack.Peek();
            if (top.IsActive) top.CallUpdate();
        }
        UpdateList(_popupList, ref _popupHoles);
        UpdateList(_systemList, ref _systemHoles);
    }

    // Panels opened during the pass are first updated next frame; entries closed meanwhile are nulled, then dropped once.
    static void UpdateList(List<UIPanel?> list, ref bool holes)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var p = list[i];
            if (p == null) { holes = true; continue; }
            if (p.IsActive) p.CallUpdate();
        }
        if (!holes) return;
        holes = false;
        list.RemoveAll(static p => p == null);
    }
}
