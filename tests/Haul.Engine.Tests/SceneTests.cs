/*
 * Loads scenes through SceneManager under a headless host and checks which objects live, which
 * scene is active and in what order hooks fire. The constructor registers builders "A" and "B",
 * each making one object with a Recorder, whose hooks are logged as "name.Hook". Tests then load,
 * unload or dispose and compare the log, which Take returns and empties, so a Take before the step
 * under test discards earlier entries.
 */
namespace Haul.Engine.Tests;

public class SceneTests : EngineTest
{
    sealed class Factory(string name) : ISceneFactory
    {
        public bool TryBuild(string sceneName, Scene scene)
        {
            // Returning false declines the name. The object below is given no scene, because
            // objects made during a build go into the scene being built.
            if (sceneName != name) return false;
            new SceneObject("fromFactory").AddComponent<Recorder>();
            return true;
        }
    }

    public SceneTests()
    {
        SceneManager.Register("A", _ => new SceneObject("a").AddComponent<Recorder>());
        SceneManager.Register("B", _ => new SceneObject("b").AddComponent<Recorder>());
    }

    [Fact]
    public void LoadingASceneUnloadsTheOldOneButKeepsPersistentObjects()
    {
        var a = SceneManager.LoadScene("A");
        var keeper = new SceneObject("keeper");
        keeper.AddComponent<Recorder>();
        SceneObject.DontDestroyOnLoad(new SceneObject("kchild", keeper.transform)); // keeps the root
        Host.Step();
        Take();

        var b = SceneManager.LoadScene("B");
        var calls = Take();
        // The old scene is torn down completely before the new one wakes, and keeper logs nothing
        // because it is neither disabled nor destroyed.
        Assert.Equal(["a.OnDisable", "a.OnDestroy", "b.Awake", "b.OnEnable"], calls);
        Assert.False(a.isLoaded);
        Assert.Same(b, SceneManager.GetActiveScene());
        Assert.Same(SceneManager.Persistent, keeper.scene);
        Assert.True(keeper.activeInHierarchy);
        // Two Recorders remain, and the persistent one comes second although it was created before
        // b's.
        Assert.Same(keeper.GetComponent<Recorder>(), SceneObject.FindObjectsByType<Recorder>()[1]);
    }

    [Fact]
    public void AdditiveLoadKeepsBothAndObjectsCreatedWhileBuildingGoIntoTheNewScene()
    {
        var a = SceneManager.LoadScene("A");
        var b = SceneManager.LoadScene("B", additive: true);
        Assert.True(a.isLoaded && b.isLoaded);
        Assert.Equal("a", a.GetRootObjects().Single().name);
        Assert.Equal("b", b.GetRootObjects().Single().name);
        // An additive load leaves the active scene alone; only unloading that scene passes the
        // role to b.
        Assert.Same(a, SceneManager.GetActiveScene());

        SceneManager.UnloadScene(a);
        Assert.Same(b, SceneManager.GetActiveScene());
    }

    [Fact]
    public void UnknownSceneThrowsAndFactoriesAreAskedAfterBuilders()
    {
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nope"));
        var factory = new Factory("F");
        SceneManager.AddFactory(factory);
        try
        {
            Scene? loaded = null;
            SceneManager.sceneLoaded += s => loaded = s;
            var f = SceneManager.LoadScene("F");
            Assert.Same(f, loaded);
            Assert.Contains("fromFactory.Awake", Calls);
        }
        finally { SceneManager.RemoveFactory(factory); }
    }

    [Fact]
    public void AFailingBuildLeavesNothingBehind()
    {
        SceneManager.Register("Broken", _ =>
        {
            new SceneObject("half").AddComponent<Recorder>();
            throw new InvalidOperationException("bad scene");
        });
        Assert.Throws<InvalidOperationException>(() => SceneManager.LoadScene("Broken"));
        // Inactive objects are included because "half" was never activated and a plain search
        // could miss it.
        Assert.Null(SceneObject.FindFirstObjectByType<Recorder>(includeInactive: true));
        Assert.Empty(Take()); // never activated, so no hooks ran
    }

    [Fact]
    public void HostDisposeTearsDownAndResetsStatics()
    {
        SceneManager.LoadScene("A");
        Linear();
        Host.Dispose();
        // Nothing was taken earlier, so the log holds the whole life of "a", with teardown caused
        // by Dispose alone.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy"], Take());
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.False(SceneManager.HasBuilder("A"));

        static void Linear() => Tween.Float(0, 1, 1, _ => { });
    }
}
