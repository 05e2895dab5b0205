namespace Haul.Engine.Rendering;

/// <summary>
/// The current render backend and the renderer that draws through it. Headless until a backend
/// (the desktop window) calls <see cref="Use"/>; the reset hook goes back to headless.
/// </summary>
public static class Graphics
{
    static IRenderBackend _backend = new HeadlessRenderBackend();
    static Renderer? _renderer;

    static Graphics() => Statics.OnReset(() => Use(new HeadlessRenderBackend()));

    public static IRenderBackend Backend => _backend;

    /// <summary>The renderer every drawing component uses during the render stage.</summary>
    public static Renderer Renderer => _renderer ??= new Renderer(_backend);

    internal static Renderer? Current => _renderer;

    /// <summary>Size of the screen in canvas units.</summary>
    public static Vector2 ScreenSize => _backend.ScreenSize;

    /// <summary>Switches to <paramref name="backend"/>; textures made under the old one re-upload when next written.</summary>
    public static void Use(IRenderBackend backend)
    {
        _backend = backend;
        _renderer = new Renderer(backend);
    }
}
