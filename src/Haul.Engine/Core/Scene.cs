namespace Haul.Engine;

/// <summary>A loaded set of root objects, addressed by name.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    internal Scene(string name) => this.name = name;

    public string name { get; }

    /// <summary>True from the end of its build until it is unloaded; objects are active only in loaded scenes.</summary>
    public bool isLoaded { get; internal set; }

    public int rootCount => _roots.Count;

    public SceneObject[] GetRootObjects() => _roots.ToArray();

    public void GetRootObjects(List<SceneObject> results) => results.AddRange(_roots);

    internal void AddRoot(SceneObject obj)
    {
        if (obj._scene != this) Transform.SetSceneRecursive(obj, this);
        _roots.Add(obj);
        Transform.HierarchyVersion++;
        obj._transform.MarkChanged();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        Transform.HierarchyVersion++;
        obj._transform.MarkChanged();
    }

    public override string ToString() => name;
}

/// <summary>Builds the content of a scene by name; the scene manager asks each factory in turn.</summary>
public interface ISceneFactory
{
    /// <summary>Creates the scene's objects (new objects go into <paramref name="scene"/>); false when the name is not this factory's.</summary>
    bool TryBuild(string sceneName, Scene scene);
}

/// <summary>
/// Loads scenes by name. A single load unloads every loaded scene (running OnDisable and OnDestroy)
/// except the persistent one that holds objects passed to <see cref="DontDestroyOnLoad"/>; then it
/// builds the new scene through the registered builders and factories and activates it, running
/// Awake and OnEnable of its behaviours in execution order. Loads happen at once, also inside a hook.
/// </summary>
public static class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    static readonly List<Scene> Loaded = new();
    static readonly List<Scene> SearchOrder = new();
    static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    static readonly List<ISceneFactory> Factories = new();
    static Scene? _active;
    static Scene? _persistent;
    static Scene? _building;

    static SceneManager() => Statics.OnReset(() =>
    {
        Loaded.Clear();
        Builders.Clear();
        _active = null;
        _persistent = null;
        _building = null;
        sceneLoaded = null;
        sceneUnloaded = null;
    });

    /// <summary>Raised after a scene was built and activated.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>Raised after a scene was unloaded.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>The scene new root objects go into (an empty "Untitled" scene until one is loaded).</summary>
    public static Scene GetActiveScene()
    {
        if (_active == null)
        {
            _active = new Scene("Untitled") { isLoaded = true };
            Loaded.Add(_active);
        }
        return _active;
    }

    public static void SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded) throw new ArgumentException($"Scene '{scene.name}' is not loaded.", nameof(scene));
        _active = scene;
    }

    /// <summary>The loaded scenes in load order, not counting the persistent one.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    /// <summary>Registers code that builds the scene <paramref name="name"/> (cleared by <see cref="Statics.ResetAll"/>).</summary>
    public static void Register(string name, Action<Scene> build) => Builders[name] = build;

    /// <summary>Adds a factory asked after the registered builders. Factories are process-wide and survive resets.</summary>
    public static void AddFactory(ISceneFactory factory)
    {
        lock (Factories)
            if (!Factories.Contains(factory)) Factories.Add(factory);
    }

    public static void RemoveFactory(ISceneFactory factory)
    {
        lock (Factories) Factories.Remove(factory);
    }

    /// <summary>True when code registered a builder for <paramref name="name"/> (factories are not asked).</summary>
    public static bool HasBuilder(string name) => Builders.ContainsKey(name);

    /// <summary>Loads the scene <paramref name="name"/>; throws when no builder or factory knows it.</summary>
    public static Scene LoadScene(string name, bool additive = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!additive)
            foreach (var old in Loaded.ToArray()) UnloadScene(old);

        var scene = new Scene(name);
        var previousTarget = _building;
        _building = scene;
        try
        {
            if (!Build(name, scene))
                throw new ArgumentException($"No scene named '{name}' is known.", nameof(name));
        }
        catch
        {
            _building = previousTarget;
            foreach (var root in scene._roots.ToArray()) Runtime.Teardown(root);
            throw;
        }
        _building = previousTarget;

        Loaded.Add(scene);
        if (!additive || _active == null) _active = scene;
        scene.isLoaded = true;
        Runtime.ActivateScene(scene);
        Raise(sceneLoaded, scene);
        return scene;
    }

    static bool Build(string name, Scene scene)
    {
        if (Builders.TryGetValue(name, out var build))
        {
            build(scene);
            return true;
        }
        ISceneFactory[] factories;
        lock (Factories) factories = Factories.ToArray();
        foreach (var factory in factories)
            if (factory.TryBuild(name, scene)) return true;
        return false;
    }

    /// <summary>Destroys every object of <paramref name="scene"/> now (OnDisable, OnDestroy) and forgets the scene.</summary>
    public static void UnloadScene(Scene scene)
    {
        if (!scene.isLoaded || scene == _persistent) return;
        Loaded.Remove(scene);
        if (_active == scene) _active = Loaded.Count > 0 ? Loaded[^1] : null;
        foreach (var root in scene._roots.ToArray()) Runtime.Teardown(root);
        scene.isLoaded = false;
        Raise(sceneUnloaded, scene);
    }

    /// <summary>Moves the root of <paramref name="obj"/> into the persistent scene, which is never unloaded.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj.transform.root._owner!;
        if (root._destroyed || root._scene == Persistent) return;
        root._scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
        Runtime.RefreshActive(root);
    }

    /// <summary>The scene of objects that survive loads.</summary>
    public static Scene Persistent => _persistent ??= new Scene(PersistentSceneName) { isLoaded = true };

    /// <summary>Unloads every scene, the persistent one included (hooks run). Used when a host shuts down.</summary>
    public static void UnloadAll()
    {
        foreach (var scene in Loaded.ToArray()) UnloadScene(scene);
        if (_persistent != null)
        {
            foreach (var root in _persistent._roots.ToArray()) Runtime.Teardown(root);
            _persistent = null;
        }
        _active = null;
    }

    internal static Scene SceneForNewObjects() => _building ?? GetActiveScene();

    /// <summary>Loaded scenes in load order, then the persistent one; reuses one list (main thread only).</summary>
    internal static List<Scene> ScenesInSearchOrder()
    {
        SearchOrder.Clear();
        SearchOrder.AddRange(Loaded);
        if (_persistent != null) SearchOrder.Add(_persistent);
        return SearchOrder;
    }

    static void Raise(Action<Scene>? handlers, Scene scene)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<Scene>)h)(scene); }
            catch (Exception e) { Log.Exception(e, "[SceneManager] scene event handler failed:"); }
        }
    }
}
