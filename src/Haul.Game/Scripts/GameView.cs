using Haul.Engine.Rendering;
using Haul.Engine.Templates;

namespace Haul;

/// <summary>
/// The scene switcher: one of the world scenes (0 home, 1 exhibition, 2 map run) is shown, each made from
/// its template on first use and kept; also the pictures of the nine ad-free keys.
/// </summary>
/// <remarks>
/// The switch itself and the key pictures so far; moving the player to the spawn point, the run set-up on
/// entering scene 2, the cameras that follow the player, <c>Hit2D</c> and the focus frame come with the map world.
/// </remarks>
public class GameView : MonoSingleton<GameView>
{
    /// <summary>The scene templates by scene id; an id without one shows no world.</summary>
    public List<Template?> scenePrefab = new();

    /// <summary>The ad-free keys by kind (map grade × 3 + colour).</summary>
    public List<Sprite?> adCardSprites = new();

    SceneObject?[] _scenes = [];
    int _sceneId = -1;

    /// <summary>The scene shown, −1 before the first switch.</summary>
    public int SceneId => _sceneId;

    protected override void Start()
    {
        if (_sceneId < 0) SetScene(0);
    }

    /// <summary>The instance of scene <paramref name="id"/>, or null while it was never shown.</summary>
    public SceneObject? GetScene(int id) => id >= 0 && id < _scenes.Length ? _scenes[id] : null;

    /// <summary>The picture of ad-free key <paramref name="index"/>, or null.</summary>
    public static Sprite? AdCardSprite(int index) =>
        Ins is { } view && index >= 0 && index < view.adCardSprites.Count ? view.adCardSprites[index] : null;

    /// <summary>Shows scene <paramref name="id"/> and hides the others; the scene already shown is left alone.</summary>
    public void SetScene(int id)
    {
        if (id == _sceneId) return;
        _sceneId = id;
        if (_scenes.Length < scenePrefab.Count) Array.Resize(ref _scenes, scenePrefab.Count);
        if (id >= 0 && id < scenePrefab.Count && _scenes[id] == null && scenePrefab[id] is { } template)
            _scenes[id] = TemplateInstantiator.Instantiate(template, transform);
        for (int i = 0; i < _scenes.Length; i++) _scenes[i]?.SetActive(i == id);
    }
}
