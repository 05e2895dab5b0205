using Haul.Engine.Assets;

namespace UI;

/// <summary>
/// A screen: a plain object owning one instance of its template, loaded from the package on first
/// open. Screens derive from <see cref="UIPanel{T}"/>, find their nodes in <see cref="OnBind"/> and
/// keep their display rules in the other hooks.
/// </summary>
public abstract class UIPanel
{
    /// <summary>The template's instance in the scene; null until loaded.</summary>
    public SceneObject? Go;

    /// <summary>The instance's rectangle, taken from <see cref="Go"/> when bound.</summary>
    public RectTransform? Transform;

    /// <summary>True from <see cref="Open"/> until <see cref="Close"/>, loaded or not.</summary>
    public bool Active;

    /// <summary>True while the template load is in flight.</summary>
    public bool IsLoading;

    /// <summary>The loaded template's handle, released by <see cref="Unload"/>.</summary>
    public AssetHandle? Handle;

    public bool IsLoaded => Go != null;

    public bool IsActive => Active && IsLoaded;

    /// <summary>The layer the panel is shown on.</summary>
    public virtual UILayer Layer => UILayer.Panel;

    /// <summary>The template's address in the package: the class name.</summary>
    public virtual string ResPath => GetType().Name;

    /// <summary>Once, right after the instance was created: find the nodes and wire the controls here.</summary>
    protected virtual void OnBind() { }

    /// <summary>Each time the panel is shown by <see cref="Open"/> (not on resume).</summary>
    protected virtual void OnOpen() { }

    /// <summary>When an open, loaded panel is hidden by <see cref="Close"/>.</summary>
    protected virtual void OnClose() { }

    /// <summary>On the top full screen when another full screen opens over it.</summary>
    protected virtual void OnPause() { }

    /// <summary>On the full screen that is the top of the stack again.</summary>
    protected virtual void OnResume() { }

    /// <summary>Every frame while the panel is the visible top full screen, an open popup or an open system panel.</summary>
    protected virtual void OnUpdate() { }

    public void Open() => UIMgr.Ins?.Open(this);

    public void Close() => UIMgr.Ins?.Close(this);

    /// <summary>
    /// Opens the panel, or, while it is shown, runs its open hook again on top of its layer. A panel left open by a
    /// failed template load is closed first, so its load is tried again.
    /// </summary>
    public void OpenOrShow()
    {
        if (IsActive)
        {
            UIMgr.ShowPanel(this);
            return;
        }
        if (Active && !IsLoading) Close();
        Open();
    }

    /// <summary>Stores the instance and its handle, then calls <see cref="OnBind"/>.</summary>
    public void Bind(SceneObject instance, AssetHandle? handle)
    {
        Go = instance;
        Handle = handle;
        Transform = instance.transform as RectTransform;
        try { OnBind(); } catch (Exception e) { Report(e, nameof(OnBind)); }
    }

    /// <summary>Releases the template, destroys the instance and forgets the open state.</summary>
    public void Unload()
    {
        Handle?.Release();
        Handle = null;
        if (Go != null) SceneObject.Destroy(Go);
        Go = null;
        Transform = null;
        Active = false;
        IsLoading = false;
    }

    // Hooks run guarded: a failing screen is logged and the manager's bookkeeping goes on.
    internal void CallOpen() { try { OnOpen(); } catch (Exception e) { Report(e, nameof(OnOpen)); } }
    internal void CallClose() { try { OnClose(); } catch (Exception e) { Report(e, nameof(OnClose)); } }
    internal void CallPause() { try { OnPause(); } catch (Exception e) { Report(e, nameof(OnPause)); } }
    internal void CallResume() { try { OnResume(); } catch (Exception e) { Report(e, nameof(OnResume)); } }
    internal void CallUpdate() { try { OnUpdate(); } catch (Exception e) { Report(e, nameof(OnUpdate)); } }

    void Report(Exception e, string hook) => Log.Exception(e, $"[UIMgr] {GetType().Name}.{hook} failed:");

    public override string ToString() => GetType().Name;
}

/// <summary>A screen class with its single instance: <c>XxxUI.Ins.Open()</c>.</summary>
public abstract class UIPanel<T> : UIPanel where T : UIPanel<T>, new()
{
    static T? _ins;

    static UIPanel() => Statics.OnReset(() => _ins = null);

    /// <summary>The screen, created on first use (which loads nothing).</summary>
    public static T Ins => _ins ??= new T();
}
