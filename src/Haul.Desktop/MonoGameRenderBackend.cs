/*
 * Implements the engine's render backend on a MonoGame GraphicsDevice. SetTarget chooses the
 * screen frame or a render texture and sets the viewport and projection that Clear and Draw then
 * rely on, so it has to come first. Colours are premultiplied throughout, and masks are drawn into
 * the stencil buffer only, where later draws test them. The read methods unbind the target and
 * wait for the GPU before copying pixels. The vertex, index and byte buffers are shared between
 * calls, so calls must not overlap.
 */
using System.Runtime.InteropServices;
using Haul.Engine;
using Haul.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using EColor = Haul.Engine.Color;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using Texture = Haul.Engine.Rendering.Texture;
using CompareFunction = Microsoft.Xna.Framework.Graphics.CompareFunction;

namespace Haul.Desktop;

/// <summary>
/// Draws the renderer's batches with MonoGame's built-in effects. The screen is an offscreen frame target of the
/// window's size (so it can be read back for screenshots) holding the reference canvas letterboxed in its middle.
/// </summary>
public sealed class MonoGameRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>
    /// Borrowed from the caller; Dispose leaves it open.
    /// </summary>
    readonly GraphicsDevice _device;
    readonly BasicEffect _effect;
    /// <summary>
    /// Draws masks. It discards pixels with zero alpha, so the stencil takes the shape of the
    /// texture's visible part and not of its whole quad.
    /// </summary>
    readonly AlphaTestEffect _maskEffect;
    readonly XTexture _white;
    /// <summary>
    /// Culling is off in both rasterizer states, so triangles of either winding are drawn.
    /// </summary>
    readonly RasterizerState _noScissor = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    readonly RasterizerState _scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    /// <summary>
    /// Source colour is added as it is, since it is already multiplied by alpha. The target's own
    /// alpha is kept.
    /// </summary>
    readonly BlendState _additive = new()
    {
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.One,
    };
    /// <summary>
    /// Gives source * target + target * (1 - source alpha), so a transparent source changes
    /// nothing. Example: a grey of 0.5 at alpha 0.5 arrives as 0.25; over 0.8 it gives 0.2 + 0.4 =
    /// 0.6, halfway between 0.8 and the full product 0.4.
    /// </summary>
    readonly BlendState _multiply = new()
    {
        ColorSourceBlend = Blend.DestinationColor, ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.One,
    };
    readonly BlendState _noColour = new() { ColorWriteChannels = ColorWriteChannels.None };
    /// <summary>
    /// One state per mode and level, made on first use and reused, because MonoGame does not let a
    /// state object change once it has been bound.
    /// </summary>
    readonly Dictionary<(StencilMode, int), DepthStencilState> _stencilStates = new();
    /// <summary>
    /// Staging arrays for the user-primitive calls. They only grow, and each Draw or canvas fill
    /// overwrites them from index 0.
    /// </summary>
    VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    short[] _indices = new short[6144];
    byte[] _scratch = new byte[4096];

    RenderTarget2D? _frame;
    /// <summary>
    /// The target last given to SetTarget; null means the screen. ReadPixels uses it to restore the
    /// binding, and Draw to place the scissor.
    /// </summary>
    RenderTexture? _target;
    XRect _canvas;

    public MonoGameRenderBackend(GraphicsDevice device, float canvasWidth = 1080, float canvasHeight = 1920)
    {
        _device = device;
        ScreenSize = new Vector2(canvasWidth, canvasHeight);
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _maskEffect = new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.Greater, ReferenceAlpha = 0 };
        // The effect always samples a texture, so a plain colour fill needs this single white
        // pixel to multiply with.
        _white = new XTexture(device, 1, 1);
        _white.SetData([XColor.White]);
    }

    /// <summary>
    /// Size in canvas units, not pixels. It stays fixed when the window is resized; only
    /// PixelsPerUnit and the canvas rectangle change.
    /// </summary>
    public Vector2 ScreenSize { get; }

    /// <summary>Device pixels per canvas unit on the screen.</summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    /// <summary>The frame target the screen is drawn into (window size); null before the first frame.</summary>
    public RenderTarget2D? Frame => _frame;

    /// <summary>Where the canvas sits in the frame, in pixels (y down).</summary>
    public XRect CanvasRect => _canvas;

    public GraphicsDevice Device => _device;

    /// <summary>Makes the frame target match the window and fits the canvas into it with letterbox bars.</summary>
    public void ResizeScreen(int width, int height)
    {
        // A render target needs at least one pixel each way, so a window size of zero is raised to
        // 1.
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_frame == null || _frame.Width != width || _frame.Height != height)
        {
            // A new size replaces the frame and loses its picture, so a reference taken from Frame
            // earlier is no longer usable.
            _frame?.Dispose();
            // PreserveContents keeps the picture and the stencil when drawing moves to a render
            // texture and back within one frame.
            _frame = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, 0, RenderTargetUsage.PreserveContents);
        }
        // The smaller ratio fits the whole canvas. Example: a 450x975 window and a 1080x1920
        // canvas give min(0.417, 0.508) = 0.417, so the canvas is 450x800 at y = (975 - 800) / 2 =
        // 87, with bars above and below.
        float scale = MathF.Min(width / ScreenSize.x, height / ScreenSize.y);
        int w = Math.Max(1, (int)MathF.Round(ScreenSize.x * scale)), h = Math.Max(1, (int)MathF.Round(ScreenSize.y * scale));
        _canvas = new XRect((width - w) / 2, (height - h) / 2, w, h);
        PixelsPerUnit = w / ScreenSize.x;
    }

    /// <summary>Canvas units (y up) of a window pixel position (y down).</summary>
    public Vector2 WindowToCanvas(float x, float y) =>
        new((x - _canvas.X) / PixelsPerUnit, ScreenSize.y - (y - _canvas.Y) / PixelsPerUnit);

    /// <summary>
    /// Uploads one region, creating the native texture at full size on the first write. The bytes
    /// are RGBA rows without padding, region width * height * 4 in all.
    /// </summary>
    public void WriteTexture(Texture texture, PixelRect region, ReadOnlySpan<byte> premultipliedRgba)
    {
        if (texture.Native is not XTexture native)
        {
            native = new XTexture(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
            texture.Native = native;
        }
        // SetData takes an array, not a span. The scratch array may be longer than the data, hence
        // the explicit count.
        var data = Scratch(premultipliedRgba.Length);
        premultipliedRgba.CopyTo(data);
        native.SetData(0, new XRect(region.X, region.Y, region.Width, region.Height), data, 0, premultipliedRgba.Length);
    }

    public void CreateRenderTarget(RenderTexture target)
    {
        var rt = new RenderTarget2D(_device, target.Width, target.Height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, 0, RenderTargetUsage.PreserveContents);
        target.Native = rt;
        // The bound targets are saved and put back, since a render texture can be created while
        // another target is in use.
        var previous = _device.GetRenderTargets();
        _device.SetRenderTarget(rt);
        // A preserved target is not cleared on binding, so its first content is set here:
        // transparent, with stencil 0.
        _device.Clear(ClearOptions.Target | ClearOptions.Stencil, XColor.Transparent, 1, 0);
        _device.SetRenderTargets(previous);
    }

    public void DestroyTexture(Texture texture)
    {
        if (texture.Native is IDisposable d) d.Dispose();
        // With Native null, a later Draw skips the texture and a later WriteTexture makes a new
        // one.
        texture.Native = null;
    }

    public void SetTarget(RenderTexture? target)
    {
        _target = target;
        if (target == null)
        {
            if (_frame == null) ResizeScreen(_device.PresentationParameters.BackBufferWidth, _device.PresentationParameters.BackBufferHeight);
            _device.SetRenderTarget(_frame);
            // Must follow SetRenderTarget, which resets the viewport to the whole target.
            _device.Viewport = new Viewport(_canvas);
            // Puts the origin at the bottom left with y up, in canvas units. Both effects get the
            // same matrix, so masks line up with what they clip.
            _effect.Projection = _maskEffect.Projection = XMatrix.CreateOrthographicOffCenter(0, ScreenSize.x, 0, ScreenSize.y, -1, 1);
        }
        else
        {
            if (target.Native is not RenderTarget2D) CreateRenderTarget(target); // made under another backend
            _device.SetRenderTarget((RenderTarget2D)target.Native!);
            _device.Viewport = new Viewport(0, 0, target.Width, target.Height);
            _effect.Projection = _maskEffect.Projection = XMatrix.CreateOrthographicOffCenter(0, target.Width, 0, target.Height, -1, 1);
        }
    }

    public void Clear(EColor color)
    {
        var c = ToXna(color);
        if (_target != null)
        {
            _device.Clear(ClearOptions.Target | ClearOptions.Stencil, c, 1, 0);
            return;
        }
        // The frame is cleared black (the bars), then the canvas area in the requested colour.
        _device.Viewport = new Viewport(0, 0, _frame!.Width, _frame.Height);
        // Bars exist when the canvas is smaller than the frame in either direction; without them a
        // single clear in the requested colour is enough.
        bool bars = _canvas.Width < _frame.Width || _canvas.Height < _frame.Height;
        _device.Clear(ClearOptions.Target | ClearOptions.Stencil, bars ? XColor.Black : c, 1, 0);
        _device.Viewport = new Viewport(_canvas);
        if (!bars || c == XColor.Black) return;
        // A device clear would cover the bars too, so the canvas is filled with a quad of two
        // triangles, using the projection set by SetTarget. Stencil is off here and stays at the 0
        // just cleared.
        var w = ScreenSize.x; var h = ScreenSize.y;
        _vertices[0] = new VertexPositionColorTexture(new(0, 0, 0), c, new(0, 0));
        _vertices[1] = new VertexPositionColorTexture(new(0, h, 0), c, new(0, 0));
        _vertices[2] = new VertexPositionColorTexture(new(w, h, 0), c, new(0, 0));
        _vertices[3] = new VertexPositionColorTexture(new(w, 0, 0), c, new(0, 0));
        _indices[0] = 0; _indices[1] = 1; _indices[2] = 2; _indices[3] = 0; _indices[4] = 2; _indices[5] = 3;
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _noScissor;
        _effect.Texture = _white;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, 4, _indices, 0, 2);
        }
    }

    /// <summary>
    /// Draws one batch: copies its geometry, sets blend, stencil, scissor and sampler from the
    /// state, then runs the effect. Every device state used is set anew, so nothing carries over
    /// from the batch before.
    /// </summary>
    public void Draw(in DrawState state, ReadOnlySpan<BatchVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        // A texture without native pixels, never written or already destroyed, draws nothing.
        if (state.Texture.Native is not XTexture texture) return;
        if (state.Scissor is { IsEmpty: true }) return;
        // Grows to at least double, so rising batch sizes do not allocate each time: 5000 vertices
        // turn 4096 into 8192. Old contents need no copy, as they are overwritten next.
        if (_vertices.Length < vertices.Length) _vertices = new VertexPositionColorTexture[Math.Max(vertices.Length, _vertices.Length * 2)];
        if (_indices.Length < indices.Length) _indices = new short[Math.Max(indices.Length, _indices.Length * 2)];
        // Reinterprets the bytes without converting, so BatchVertex must keep the exact size and
        // field order of VertexPositionColorTexture.
        MemoryMarshal.Cast<BatchVertex, VertexPositionColorTexture>(vertices).CopyTo(_vertices);
        // The bits are unchanged: an index above 32767 looks negative as a short, but the GPU
        // reads it as unsigned.
        MemoryMarshal.Cast<ushort, short>(indices).CopyTo(_indices);

        // These three modes change the stencil and write no colour, so the batch's blend mode is
        // ignored for them. Other modes draw colour and at most test the stencil.
        bool mask = state.Stencil is StencilMode.Write or StencilMode.Erase or StencilMode.Mark;
        _device.BlendState = mask ? _noColour : state.Blend switch
        {
            BlendMode.Additive => _additive,
            BlendMode.Multiply => _multiply,
            _ => BlendState.AlphaBlend,
        };
        _device.DepthStencilState = StencilState(state.Stencil, state.StencilLevel);
        if (state.Scissor is { } s)
        {
            // Scissor rectangles are relative to the canvas, while the device counts from the
            // frame's corner. With an 87 pixel bar on top, y = 10 becomes 97; render textures need
            // no offset.
            int ox = _target == null ? _canvas.X : 0, oy = _target == null ? _canvas.Y : 0;
            _device.RasterizerState = _scissor;
            _device.ScissorRectangle = new XRect(ox + s.X, oy + s.Y, s.Width, s.Height);
        }
        else _device.RasterizerState = _noScissor;
        _device.SamplerStates[0] = state.Texture.Filter == FilterMode.Point ? SamplerState.PointClamp : SamplerState.LinearClamp;

        Effect effect;
        if (mask) { _maskEffect.Texture = texture; effect = _maskEffect; }
        else { _effect.Texture = texture; effect = _effect; }
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            // Set again after Apply, so the texture's own filter is in force for the draw whatever
            // the pass set.
            _device.SamplerStates[0] = state.Texture.Filter == FilterMode.Point ? SamplerState.PointClamp : SamplerState.LinearClamp;
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, vertices.Length, _indices, 0, indices.Length / 3);
        }
    }

    public void ReadPixels(RenderTexture target, Span<byte> rgba)
    {
        // A target with no native surface reads as all zeros.
        if (target.Native is not RenderTarget2D rt) { rgba.Clear(); return; }
        var data = Scratch(target.Width * target.Height * 4);
        // A render target cannot be read while it is bound.
        _device.SetRenderTarget(null);
        Gl.Finish();
        rt.GetData(data, 0, target.Width * target.Height * 4);
        data.AsSpan(0, rgba.Length).CopyTo(rgba);
        // Binds the earlier target again with its viewport and projection, so the caller can go on
        // drawing.
        SetTarget(_target);
    }

    /// <summary>Reads the whole frame (window size, letterbox included) as RGBA8, top row first.</summary>
    public byte[] ReadFrame(out int width, out int height)
    {
        var frame = _frame ?? throw new InvalidOperationException("no frame drawn yet");
        width = frame.Width;
        height = frame.Height;
        var data = new byte[width * height * 4];
        // Unlike ReadPixels, this leaves the back buffer bound, so SetTarget is needed before
        // drawing again.
        _device.SetRenderTarget(null);
        Gl.Finish();
        frame.GetData(data);
        return data;
    }

    /// <summary>
    /// Builds the stencil test for a mode. Write at level 2 passes only where the depth is 1 and
    /// raises it to 2, so nested masks intersect; Erase at level 2 lowers it back to 1. Mark 3
    /// stores 0x30 whatever was there, and Unmarked 3 draws where the high bits are not 0x30.
    /// Remaining modes draw where the depth equals the level.
    /// </summary>
    DepthStencilState StencilState(StencilMode mode, int level)
    {
        if (mode == StencilMode.None) return DepthStencilState.None;
        if (_stencilStates.TryGetValue((mode, level), out var s)) return s;
        // Mask depths live in the low four bits, mark ids in the high four.
        bool marks = mode is StencilMode.Mark or StencilMode.Unmarked;
        // The read and write masks keep the two halves apart, so marking leaves mask depths intact
        // and the reverse. Each half holds values from 0 to 15.
        s = new DepthStencilState
        {
            DepthBufferEnable = false,
            DepthBufferWriteEnable = false,
            StencilEnable = true,
            StencilFunction = mode switch { StencilMode.Mark => CompareFunction.Always, StencilMode.Unmarked => CompareFunction.NotEqual, _ => CompareFunction.Equal },
            ReferenceStencil = marks ? (level & 0xF) << 4 : mode == StencilMode.Write ? level - 1 : level,
            StencilPass = mode switch
            {
                StencilMode.Write => StencilOperation.Increment,
                StencilMode.Erase => StencilOperation.Decrement,
                StencilMode.Mark => StencilOperation.Replace,
                _ => StencilOperation.Keep,
            },
            StencilFail = StencilOperation.Keep,
            StencilDepthBufferFail = StencilOperation.Keep,
            StencilMask = marks ? 0xF0 : 0x0F,
            StencilWriteMask = marks ? 0xF0 : 0x0F,
        };
        _stencilStates[(mode, level)] = s;
        return s;
    }

    /// <summary>
    /// Returns a shared array of at least this length, holding leftovers from earlier use. It is
    /// valid only until the next call.
    /// </summary>
    byte[] Scratch(int length)
    {
        if (_scratch.Length < length) _scratch = new byte[Math.Max(length, _scratch.Length * 2)];
        return _scratch;
    }

    /// <summary>
    /// Clamps each channel and multiplies colour by alpha, as the blend states expect: (1, 0.5, 0,
    /// 0.5) becomes (0.5, 0.25, 0, 0.5).
    /// </summary>
    static XColor ToXna(EColor c)
    {
        float a = Mathf.Clamp01(c.a);
        return new XColor(Mathf.Clamp01(c.r) * a, Mathf.Clamp01(c.g) * a, Mathf.Clamp01(c.b) * a, a);
    }

    /// <summary>
    /// glFinish, found through SDL (MonoGame keeps its GL bindings internal). A texture read back is not reliably
    /// ordered after the draws into it: on Mesa's software rasteriser, when the target was also sampled (the frame,
    /// by the present) and the raster threads lag behind (a loaded machine), the read returns stale or half-drawn
    /// tiles. Reads wait for the GPU first.
    /// </summary>
    static class Gl
    {
        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        delegate void FinishProc();

        static FinishProc? _finish;
        /// <summary>
        /// Set before the lookup, so a failed search is not repeated and its warning appears once.
        /// </summary>
        static bool _looked;

        /// <summary>
        /// This is a Linux library name. Where it cannot be loaded, the exception is caught in
        /// Finish and reads go on without the wait.
        /// </summary>
        [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GL_GetProcAddress")]
        static extern IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

        /// <summary>
        /// Blocks until the GPU has finished the commands of the GL context current on this thread,
        /// so call it from the rendering thread.
        /// </summary>
        public static void Finish()
        {
            if (!_looked)
            {
                _looked = true;
                try
                {
                    var proc = GetProcAddress("glFinish");
                    if (proc != IntPtr.Zero) _finish = Marshal.GetDelegateForFunctionPointer<FinishProc>(proc);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
                if (_finish == null) Log.Warning("[Render] glFinish not found: read-backs may miss unfinished draws");
            }
            _finish?.Invoke();
        }
    }

    /// <summary>
    /// Frees the frame, effects, white texture and cached stencil states. Native textures of the
    /// engine's own objects are released through DestroyTexture.
    /// </summary>
    public void Dispose()
    {
        _frame?.Dispose();
        _effect.Dispose();
        _maskEffect.Dispose();
        _white.Dispose();
        foreach (var s in _stencilStates.Values) s.Dispose();
    }
}
