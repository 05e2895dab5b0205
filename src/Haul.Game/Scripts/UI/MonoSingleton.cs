namespace Haul;

/// <summary>
/// A scene component with one registered instance per type: the last one created wins, and
/// <see cref="Ins"/> never creates anything.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    static T? _instance;

    static MonoSingleton() => Statics.OnReset(() => _instance = null);

    /// <summary>The registered instance; when none is, the first active scene object of the type (or null).</summary>
    public static T? Ins
    {
        get
        {
            if (_instance == null) _instance = SceneObject.FindFirstObjectByType<T>();
            return _instance;
        }
    }

    /// <summary>Registers this object as the instance; derived classes call it first.</summary>
    protected override void Awake() => Register();

    /// <summary>Makes this object the instance (also one outside every scene, which never wakes).</summary>
    protected void Register() => _instance = (T)this;
}
