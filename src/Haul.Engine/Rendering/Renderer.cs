using System.Numerics;
using Haul.Engine.Rendering.Text;

namespace Haul.Engine.Rendering;

/// <summary>
/// The batched drawer. Callers set <see cref="Transform"/>, <see cref="Blend"/> and <see cref="Scissor"/>
/// and draw quads, meshes and text; consecutive draws that share texture and state go to the GPU as one batch,
/// in draw order. Masks nest through the stencil buffer; marks (<see cref="Marking"/>) tag areas in it apart from
/// the masks. Single-threaded: the render stage only.
/// </summary>
/// <remarks>
/// Everything that changes state comes in pairs that must balance — <see cref="BeginFrame"/>/<see cref="EndFrame"/>,
/// <see cref="PushTarget"/>/<see cref="PopTarget"/>, <see cref="PushState"/>/<see cref="PopState"/>,
/// <see cref="BeginMask"/>/<see cref="EndMask"/>. A pop without its push throws; what is left open when its
/// target is popped or the frame ends is logged as an error and closed, so one faulty drawer cannot clip,
/// transform or redirect what is drawn after it.
/// </remarks>
public sealed class Renderer
{
    const int MaxBatchVertices = 65536;
    const int MaxMaskDepth = 15; // the stencil's low four bits; the high four hold marks

    readonly IRenderBackend _backend;
    // The pending batch is _vertexCount vertices from _vertexBase (and its indices from _indexBase, relative to the
    // batch). While recording, the arrays are the recording's and the bases move on after each batch, so what is
    // sent is kept where it was written.
    BatchVertex[] _vertices = new BatchVertex[4096], _ownVertices = Array.Empty<BatchVertex>();
    ushort[] _indices = new ushort[6144], _ownIndices = Array.Empty<ushort>();
    int _vertexCount, _indexCount, _vertexBase, _indexBase;

    Texture? _batchTexture;
    DrawState _batchState;

    Rect? _scissor;
    PixelRect? _scissorPixels;
    StencilMode _stencil;
    int _stencilLevel;
    int _markId;

    readonly List<TargetFrame> _targets = new();
    RenderTexture? _target;
    readonly List<SavedState> _states = new();
    bool _inFrame;
    DrawRecording? _recording;

    int _maskDepth;
    readonly List<MaskShape> _masks = new();

    /// <summary>Glyph bitmaps of every font drawn so far; page 0 also holds the white texel used for untextured draws.</summary>
    public GlyphAtlas Glyphs { get; }

    public Renderer(IRenderBackend backend)
    {
        _backend = backend;
        Glyphs = new GlyphAtlas();
    }

    public IRenderBackend Backend => _backend;

    /// <summary>Local → target transform applied to every vertex (row vectors: p' = p × M).</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    public BlendMode Blend { get; set; }

    /// <summary>Axis-aligned clip rectangle in target units (y up), or null for none. Not transformed.</summary>
    public Rect? Scissor
    {
        get => _scissor;
        set
        {
            _scissor = value;
            _scissorPixels = value is { } r ? ToPixels(r) : null;
        }
    }

    /// <summary>
    /// How later draws use the stencil marks: <see cref="MarkMode.Write"/> tags the area of every texel that is not
    /// fully transparent with <see cref="MarkId"/> (whatever the draw colour) and shows nothing;
    /// <see cref="MarkMode.SkipMarked"/> draws only where that id is absent. Marks last until the target is cleared.
    /// While marking, draws ignore the masks.
    /// </summary>
    public MarkMode Marking { get; set; }

    /// <summary>The mark id used by <see cref="Marking"/>, 0..15 (only the low four bits count).</summary>
    public int MarkId
    {
        get => _markId;
        set => _markId = value & 15;
    }

    /// <summary>The render texture being drawn into, or null for the screen.</summary>
    public RenderTexture? Target => _target;

    /// <summary>Size of the current target in units.</summary>
    public Vector2 TargetSize => _target is { } t ? new Vector2(t.Width, t.Height) : _backend.ScreenSize;

    /// <summary>Device pixels per unit of the current target.</summary>
    public float PixelsPerUnit => _target != null ? 1f : _backend.PixelsPerUnit;

    /// <summary>Number of masks currently applied.</summary>
    public int MaskDepth => _maskDepth;

    /// <summary>Draw calls sent to the backend since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>True between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    public bool InFrame => _inFrame;

    /// <summary>Number of <see cref="PushState"/> calls not yet popped in the current target.</summary>
    public int StateDepth => _states.Count - (_targets.Count > 0 ? _targets[^1].StateDepth : 0);

    /// <summary>Starts a frame on the screen: clears it and resets all state. A frame still open is ended first.</summary>
    public void BeginFrame(Color clear)
    {
        if (_inFrame)
        {
            Log.Error("[Renderer] BeginFrame while a frame is open; ending it first");
            EndFrame();
        }
        _inFrame = true;
        StopRecording();
        _targets.Clear();
        _states.Clear();
        _target = null;
        _backend.SetTarget(null);
        _backend.Clear(clear);
        ResetState();
        DrawCalls = 0;
    }

    /// <summary>
    /// Sends what is left to the GPU. Targets, masks and states still open are errors of their drawer:
    /// each is logged and closed.
    /// </summary>
    public void EndFrame()
    {
        if (_targets.Count > 0) Log.Error($"[Renderer] {_targets.Count} render target(s) not popped at end of frame");
        while (_targets.Count > 0) PopTarget();
        if (_maskDepth > 0) Log.Error($"[Renderer] {_maskDepth} mask(s) not ended at end of frame");
        while (_maskDepth > 0) EndMask();
        if (_states.Count > 0)
        {
            Log.Error($"[Renderer] {_states.Count} state(s) not popped at end of frame");
            RestoreState(0);
        }
        Flush();
        _inFrame = false;
    }

    /// <summary>
    /// Saves <see cref="Transform"/>, <see cref="Blend"/>, <see cref="Scissor"/> and the marking (<see cref="Marking"/>,
    /// <see cref="MarkId"/>) until the matching <see cref="PopState"/>: a drawer that changes them inside cannot leak
    /// its changes to the next one.
    /// </summary>
    public void PushState() => _states.Add(new SavedState(Transform, Blend, _scissor, _scissorPixels, Marking, _markId));

    /// <summary>Restores the state saved by the matching <see cref="PushState"/>.</summary>
    public void PopState()
    {
        if (StateDepth == 0) throw new InvalidOperationException("PopState without PushState");
        RestoreState(_states.Count - 1);
    }

    /// <summary>Restores the state saved at <paramref name="depth"/> and drops it and everything above it.</summary>
    void RestoreState(int depth)
    {
        var s = _states[depth];
        Transform = s.Transform;
        Blend = s.Blend;
        _scissor = s.Scissor;
        _scissorPixels = s.ScissorPixels;
        Marking = s.Marking;
        _markId = s.MarkId;
        _states.RemoveRange(depth, _states.Count - depth);
    }

    /// <summary>Draws into <paramref name="target"/> until <see cref="PopTarget"/>; state starts fresh there.</summary>
    public void PushTarget(RenderTexture target, Color? clear = null)
    {
        if (!target.IsValid) throw new ArgumentException($"render texture '{target.Name}' was destroyed", nameof(target));
        Flush();
        _recording?.Spoil();
        _targets.Add(new TargetFrame(_target, Transform, Blend, _scissor, _stencil, _stencilLevel, _maskDepth, Marking, _markId, _states.Count));
        _target = target;
        _backend.SetTarget(target);
        if (clear is { } c) _backend.Clear(c);
        ResetState();
    }

    public void PopTarget()
    {
        if (_targets.Count == 0) throw new InvalidOperationException("PopTarget without PushTarget");
        if (_maskDepth > 0) Log.Error("[Renderer] masks still open when leaving a render target");
        Flush();
        _recording?.Spoil();
        var frame = _targets[^1];
        if (_states.Count > frame.StateDepth)
        {
            Log.Error($"[Renderer] {_states.Count - frame.StateDepth} state(s) not popped when leaving a render target");
            _states.RemoveRange(frame.StateDepth, _states.Count - frame.StateDepth);
        }
        _targets.RemoveAt(_targets.Count - 1);
        _target = frame.Target;
        _backend.SetTarget(_target);
        Transform = frame.Transform;
        Blend = frame.Blend;
        Scissor = frame.Scissor;
        _stencil = frame.Stencil;
        _stencilLevel = frame.StencilLevel;
        _maskDepth = frame.MaskDepth;
        Marking = frame.Marking;
        _markId = frame.MarkId;
    }

    /// <summary>Clears the current target.</summary>
    public void Clear(Color color)
    {
        Flush();
        _recording?.Spoil();
        _backend.Clear(color);
    }

    /// <summary>
    /// Draws <paramref name="rect"/> (local units, y up) with the part <paramref name="uv"/> of the texture
    /// (normalised, (0,0) = top-left; the whole texture when null). A null texture draws a flat colour.
    /// </summary>
    public void DrawQuad(Texture? texture, Rect rect, Color color, Rect? uv = null)
    {
        if (!Prepare(ref texture, 4, 6, out float u0, out float v0, out float u1, out float v1, uv)) return;
        uint c = Marking == MarkMode.Write ? OpaqueWhite : BatchVertex.Pack(color);
        var m = Transform;
        int b = _vertexCount, at = _vertexBase + b;
        Put(at, rect.xMin, rect.yMin, u0, v1, c, m);
        Put(at + 1, rect.xMin, rect.yMax, u0, v0, c, m);
        Put(at + 2, rect.xMax, rect.yMax, u1, v0, c, m);
        Put(at + 3, rect.xMax, rect.yMin, u1, v1, c, m);
        _vertexCount += 4;
        AddQuadIndices(b);
    }

    /// <summary>Draws an indexed triangle list; UVs are ignored for a null texture.</summary>
    public void DrawMesh(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (vertices.Length == 0 || indices.Length == 0) return;
        if (vertices.Length > MaxBatchVertices) throw new ArgumentException("mesh has too many vertices", nameof(vertices));
        for (int i = 0; i < indices.Length; i++)
            if (indices[i] >= vertices.Length) throw new ArgumentException("index out of range", nameof(indices));
        DrawMeshUnchecked(texture, vertices, indices);
    }

    /// <summary><see cref="DrawMesh"/> for a caller that checked its indices when it built them (UI graphics).</summary>
    internal void DrawMeshUnchecked(Texture? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (vertices.Length == 0 || indices.Length == 0 || vertices.Length > MaxBatchVertices) return;
        bool flat = texture == null, mark = Marking == MarkMode.Write;
        if (!Prepare(ref texture, vertices.Length, indices.Length, out float wu, out float wv, out _, out _, null)) return;
        var m = Transform;
        int b = _vertexCount, at = _vertexBase + b;
        for (int i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            float u = flat ? wu : v.uv.x, vv = flat ? wv : v.uv.y;
            Put(at + i, v.position.x, v.position.y, u, vv, mark ? OpaqueWhite : BatchVertex.Pack(v.color), m);
        }
        _vertexCount += vertices.Length;
        var ix = _indices.AsSpan(_indexBase + _indexCount, indices.Length);
        for (int i = 0; i < ix.Length; i++) ix[i] = (ushort)(b + indices[i]);
        _indexCount += indices.Length;
    }

    /// <summary>
    /// Draws laid-out text with its box's top-left corner at <paramref name="topLeft"/> (local units, y up).
    /// Glyphs are rasterised at the on-screen pixel size on first use. <paramref name="tint"/> multiplies every run colour.
    /// </summary>
    public void DrawText(TextLayout layout, Vector2 topLeft, Color? tint = null)
    {
        var glyphs = layout.Glyphs;
        if (glyphs.Length == 0) return;
        var m = Transform;
        float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21)) * PixelsPerUnit;
        if (scale <= 1e-4f) return;
        Color t = tint ?? Color.white;
        // Unrotated text sits on whole device pixel rows, so glyph bitmaps are not blurred vertically.
        // Pen x stays exact: snapping every glyph sideways makes Latin spacing uneven.
        bool snap = m.M12 == 0 && m.M21 == 0;
        float ppu = PixelsPerUnit;
        foreach (ref readonly var g in glyphs)
        {
            int px = Math.Clamp((int)MathF.Round(g.Size * scale), 1, GlyphAtlas.MaxGlyphPixels);
            if (!Glyphs.TryGet(g.Font, g.Glyph, px, out var slot)) continue;
            float k = g.Size / px; // units per glyph pixel
            float x0 = topLeft.x + g.X + slot.OffsetX * k;
            float yTop = topLeft.y - g.Baseline - slot.OffsetY * k;
            if (snap) yTop = Snap(yTop, m.M22 * ppu, m.M32 * ppu);
            var rect = new Rect(x0, yTop - slot.Height * k, slot.Width * k, slot.Height * k);
            DrawQuad(slot.Page, rect, g.Color * t, slot.UV);
        }
    }

    /// <summary>Moves local coordinate <paramref name="v"/> so that v × scale + offset is a whole number.</summary>
    static float Snap(float v, float scale, float offset) =>
        scale == 0 ? v : (MathF.Round(v * scale + offset) - offset) / scale;

    /// <summary>Starts a mask: draws until <see cref="ApplyMask"/> form its shape (transparent texels excluded) and show nothing.</summary>
    public void BeginMask()
    {
        if (_maskDepth >= MaxMaskDepth) throw new InvalidOperationException("masks nested too deep");
        Flush();
        _maskDepth++;
        if (_masks.Count < _maskDepth) _masks.Add(new MaskShape());
        _masks[_maskDepth - 1].Clear();
        _stencil = StencilMode.Write;
        _stencilLevel = _maskDepth;
    }

    /// <summary>Ends the shape; later draws show only inside it (and inside every outer mask).</summary>
    public void ApplyMask()
    {
        if (_maskDepth == 0 || _stencil != StencilMode.Write) throw new InvalidOperationException("ApplyMask without BeginMask");
        Flush();
        _stencil = StencilMode.Test;
        _stencilLevel = _maskDepth;
    }

    /// <summary>Removes the innermost mask by erasing its recorded shape from the stencil.</summary>
    public void EndMask()
    {
        if (_maskDepth == 0) throw new InvalidOperationException("EndMask without BeginMask");
        Flush();
        _recording?.Spoil();
        var shape = _masks[_maskDepth - 1];
        foreach (var part in shape.Parts)
        {
            var state = new DrawState(part.Texture, BlendMode.Alpha, part.Scissor, StencilMode.Erase, _maskDepth);
            _backend.Draw(state, shape.Vertices.AsSpan(part.VertexStart, part.VertexCount), shape.Indices.AsSpan(part.IndexStart, part.IndexCount));
            DrawCalls++;
        }
        shape.Clear();
        _maskDepth--;
        _stencil = _maskDepth > 0 ? StencilMode.Test : StencilMode.None;
        _stencilLevel = _maskDepth;
    }

    /// <summary>Sends the pending batch to the backend.</summary>
    public void Flush()
    {
        if (_indexCount == 0 || _batchTexture == null) { _vertexCount = _indexCount = 0; return; }
        Glyphs.Upload(); // glyphs rasterised since the last batch must reach the GPU before it draws them
        var vs = _vertices.AsSpan(_vertexBase, _vertexCount);
        var ix = _indices.AsSpan(_indexBase, _indexCount);
        if (_batchState.Stencil == StencilMode.Write) _masks[_batchState.StencilLevel - 1].Record(_batchState, vs, ix);
        _backend.Draw(_batchState, vs, ix);
        DrawCalls++;
        if (_recording != null)
        {
            _recording.AddBatch(_batchState, _vertexBase, _vertexCount, _indexBase, _indexCount);
            _vertexBase += _vertexCount;
            _indexBase += _indexCount;
        }
        _vertexCount = _indexCount = 0;
    }

    /// <summary>
    /// Starts keeping a copy of every batch sent until <see cref="EndRecording"/>, so a drawer whose output did not
    /// change can send it again with <see cref="Replay"/> instead of drawing. Draws before it are sent first.
    /// Stencil masks, target switches and clears spoil the recording (it will not replay).
    /// </summary>
    public void BeginRecording(DrawRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        if (_recording != null) throw new InvalidOperationException("a recording is already running");
        Flush();
        recording.Start(_backend, _target, PixelsPerUnit);
        _recording = recording;
        (_ownVertices, _ownIndices) = (_vertices, _indices);
        (_vertices, _indices) = (recording.Vertices, recording.Indices);
        _vertexBase = _indexBase = 0;
    }

    /// <summary>
    /// Tells the running recording (if any) that what is being drawn follows <paramref name="material"/>: the recording
    /// will not replay once the material changed.
    /// </summary>
    public void Watch(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        _recording?.Watch(material);
    }

    /// <summary>Sends what is pending and stops recording.</summary>
    public void EndRecording()
    {
        if (_recording == null) throw new InvalidOperationException("EndRecording without BeginRecording");
        Flush();
        StopRecording();
    }

    void StopRecording()
    {
        if (_recording == null) return;
        _recording.Vertices = _vertices; // grown while recording
        _recording.Indices = _indices;
        (_vertices, _indices) = (_ownVertices, _ownIndices);
        (_ownVertices, _ownIndices) = (Array.Empty<BatchVertex>(), Array.Empty<ushort>());
        _vertexBase = _indexBase = 0;
        _vertexCount = _indexCount = 0;
        _recording = null;
    }

    /// <summary>
    /// Sends the batches of <paramref name="recording"/> again, as they were. False (nothing drawn) when it
    /// cannot replay here: spoiled, made for another backend, target or pixel scale, or one of its textures is gone.
    /// </summary>
    public bool Replay(DrawRecording recording)
    {
        if (_recording != null || _maskDepth > 0 || !recording.CanReplay(_backend, _target, PixelsPerUnit)) return false;
        Flush();
        Glyphs.Upload();
        DrawCalls += recording.Send(_backend);
        return true;
    }

    /// <summary>Draws the pending batch if it uses <paramref name="texture"/> (which is about to be destroyed).</summary>
    internal void FlushIfUsing(Texture texture)
    {
        if (_indexCount > 0 && ReferenceEquals(_batchTexture, texture)) Flush();
    }

    void ResetState()
    {
        Transform = Matrix3x2.Identity;
        Blend = BlendMode.Alpha;
        Scissor = null;
        _stencil = StencilMode.None;
        _stencilLevel = 0;
        _maskDepth = 0;
        Marking = MarkMode.None;
        _markId = 0;
        _vertexCount = _indexCount = 0;
        _batchTexture = null;
    }

    /// <summary>Switches batches when needed and makes room; outputs the UV range to use.</summary>
    bool Prepare(ref Texture? texture, int vertexCount, int indexCount, out float u0, out float v0, out float u1, out float v1, Rect? uv)
    {
        if (texture == null)
        {
            texture = Glyphs.WhitePage(out u0, out v0);
            u1 = u0; v1 = v0;
        }
        else
        {
            if (!texture.IsValid) { u0 = v0 = u1 = v1 = 0; return false; }
            var r = uv ?? new Rect(0, 0, 1, 1);
            u0 = r.xMin; v0 = r.yMin; u1 = r.xMax; v1 = r.yMax;
        }
        var state = Marking switch
        {
            MarkMode.Write => new DrawState(texture, Blend, _scissorPixels, StencilMode.Mark, _markId),
            MarkMode.SkipMarked => new DrawState(texture, Blend, _scissorPixels, StencilMode.Unmarked, _markId),
            _ => new DrawState(texture, Blend, _scissorPixels, _stencil, _stencilLevel),
        };
        if (_indexCount > 0 && (!ReferenceEquals(texture, _batchTexture) || state != _batchState || _vertexCount + vertexCount > MaxBatchVertices))
            Flush();
        _batchTexture = texture;
        _batchState = state;
        int vertexEnd = _vertexBase + _vertexCount + vertexCount, indexEnd = _indexBase + _indexCount + indexCount;
        if (vertexEnd > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, vertexEnd));
        if (indexEnd > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, indexEnd));
        return true;
    }

    void Put(int i, float x, float y, float u, float v, uint color, in Matrix3x2 m)
    {
        ref var bv = ref _vertices[i];
        bv.X = x * m.M11 + y * m.M21 + m.M31;
        bv.Y = x * m.M12 + y * m.M22 + m.M32;
        bv.Z = 0;
        bv.Color = color;
        bv.U = u;
        bv.V = v;
    }

    void AddQuadIndices(int b)
    {
        var ix = _indices;
        int n = _indexBase + _indexCount;
        ix[n] = (ushort)b; ix[n + 1] = (ushort)(b + 1); ix[n + 2] = (ushort)(b + 2);
        ix[n + 3] = (ushort)b; ix[n + 4] = (ushort)(b + 2); ix[n + 5] = (ushort)(b + 3);
        _indexCount += 6;
    }

    PixelRect ToPixels(Rect r)
    {
        float ppu = PixelsPerUnit;
        float h = TargetSize.y;
        int x0 = (int)MathF.Floor(r.xMin * ppu + 0.5f), x1 = (int)MathF.Floor(r.xMax * ppu + 0.5f);
        int y0 = (int)MathF.Floor((h - r.yMax) * ppu + 0.5f), y1 = (int)MathF.Floor((h - r.yMin) * ppu + 0.5f);
        int maxW = (int)MathF.Ceiling(TargetSize.x * ppu), maxH = (int)MathF.Ceiling(h * ppu);
        x0 = Math.Clamp(x0, 0, maxW); x1 = Math.Clamp(x1, 0, maxW);
        y0 = Math.Clamp(y0, 0, maxH); y1 = Math.Clamp(y1, 0, maxH);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    const uint OpaqueWhite = 0xFFFFFFFF;

    readonly record struct TargetFrame(RenderTexture? Target, Matrix3x2 Transform, BlendMode Blend, Rect? Scissor, StencilMode Stencil,
        int StencilLevel, int MaskDepth, MarkMode Marking, int MarkId, int StateDepth);

    readonly record struct SavedState(Matrix3x2 Transform, BlendMode Blend, Rect? Scissor, PixelRect? ScissorPixels, MarkMode Marking, int MarkId);

    /// <summary>The triangles that wrote one mask level, kept to erase it again.</summary>
    sealed class MaskShape
    {
        public BatchVertex[] Vertices = new BatchVertex[64];
        public ushort[] Indices = new ushort[96];
        public readonly List<(Texture Texture, PixelRect? Scissor, int VertexStart, int VertexCount, int IndexStart, int IndexCount)> Parts = new();
        int _v, _i;

        public void Clear()
        {
            Parts.Clear();
            _v = _i = 0;
        }

        public void Record(in DrawState state, ReadOnlySpan<BatchVertex> vs, ReadOnlySpan<ushort> ix)
        {
            if (_v + vs.Length > Vertices.Length) Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, _v + vs.Length));
            if (_i + ix.Length > Indices.Length) Array.Resize(ref Indices, Math.Max(Indices.Length * 2, _i + ix.Length));
            vs.CopyTo(Vertices.AsSpan(_v));
            ix.CopyTo(Indices.AsSpan(_i));
            Parts.Add((state.Texture, state.Scissor, _v, vs.Length, _i, ix.Length));
            _v += vs.Length;
            _i += ix.Length;
        }
    }
}

/// <summary>How draws use the stencil marks (<see cref="Renderer.Marking"/>).</summary>
public enum MarkMode
{
    /// <summary>Marks are ignored.</summary>
    None,
    /// <summary>Tag the drawn area with the mark id; show nothing.</summary>
    Write,
    /// <summary>Draw only where the mark id is absent.</summary>
    SkipMarked,
}
