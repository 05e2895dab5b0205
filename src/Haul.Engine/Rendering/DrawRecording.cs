namespace Haul.Engine.Rendering;

/// <summary>
/// The batches one drawer sent to the backend, as sent (target-space vertices, indices, state), kept so they can
/// be sent again unchanged by <see cref="Renderer.Replay"/>. A canvas records itself and replays while nothing in
/// its tree changed. Batches that mark the stencil or draw where a mark is absent (<see cref="Renderer.Marking"/>) are
/// kept like any other: sent again in the same order they set and test the same marks. Mask batches are not (a mask is
/// erased by drawing its shape again), and the materials the drawer watched (<see cref="Renderer.Watch"/>) must be
/// unchanged for a replay. The renderer writes the batches into the recording's own arrays as it sends them (no copy), and
/// the arrays are kept between recordings, so replaying and re-recording allocate nothing.
/// </summary>
public sealed class DrawRecording
{
    // The renderer writes batches straight into these while recording (and may grow them).
    internal BatchVertex[] Vertices = new BatchVertex[256];
    internal ushort[] Indices = new ushort[384];
    Batch[] _batches = new Batch[16];
    int _batchCount;
    readonly List<(Material Material, int Version)> _watched = new();
    IRenderBackend? _backend;
    RenderTexture? _target;
    float _pixelsPerUnit;
    bool _spoiled = true;

    /// <summary>Batches recorded.</summary>
    public int BatchCount => _batchCount;

    /// <summary>False until something was recorded, and after a stencil mask, target switch or clear spoiled it.</summary>
    public bool IsReplayable => !_spoiled;

    /// <summary>Forgets what was recorded.</summary>
    public void Clear()
    {
        Array.Clear(_batches, 0, _batchCount); // let go of the textures
        _batchCount = 0;
        _watched.Clear();
        _spoiled = true;
    }

    internal void Start(IRenderBackend backend, RenderTexture? target, float pixelsPerUnit)
    {
        Clear();
        _spoiled = false;
        _backend = backend;
        _target = target;
        _pixelsPerUnit = pixelsPerUnit;
    }

    internal void Spoil() => _spoiled = true;

    /// <summary>What was recorded drew with <paramref name="material"/> as it is now: a later change stops the replay.</summary>
    internal void Watch(Material material)
    {
        foreach (var (m, _) in _watched)
            if (ReferenceEquals(m, material)) return;
        _watched.Add((material, material.Version));
    }

    internal void AddBatch(in DrawState state, int vertexStart, int vertexCount, int indexStart, int indexCount)
    {
        // masks are erased by replaying their shape, so they are not kept; marks are (they only set and test ids)
        if (state.Stencil is StencilMode.Write or StencilMode.Erase or StencilMode.Test) _spoiled = true;
        if (_spoiled) return;
        if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        _batches[_batchCount++] = new Batch(state, vertexStart, vertexCount, indexStart, indexCount);
    }

    internal bool CanReplay(IRenderBackend backend, RenderTexture? target, float pixelsPerUnit)
    {
        if (_spoiled || !ReferenceEquals(backend, _backend) || !ReferenceEquals(target, _target) || pixelsPerUnit != _pixelsPerUnit) return false;
        for (int i = 0; i < _batchCount; i++)
            if (!_batches[i].State.Texture.IsValid) return false;
        foreach (var (m, version) in _watched)
            if (m.Version != version) return false;
        return true;
    }

    /// <summary>Sends every batch; returns how many.</summary>
    internal int Send(IRenderBackend backend)
    {
        for (int i = 0; i < _batchCount; i++)
        {
            ref readonly var b = ref _batches[i];
            backend.Draw(in b.State, Vertices.AsSpan(b.VertexStart, b.VertexCount), Indices.AsSpan(b.IndexStart, b.IndexCount));
        }
        return _batchCount;
    }

    readonly struct Batch(in DrawState state, int vertexStart, int vertexCount, int indexStart, int indexCount)
    {
        public readonly DrawState State = state;
        public readonly int VertexStart = vertexStart, VertexCount = vertexCount, IndexStart = indexStart, IndexCount = indexCount;
    }
}
