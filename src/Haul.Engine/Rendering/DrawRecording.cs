namespace Haul.Engine.Rendering;

/// <summary>
/// The batches one drawer sent to the backend, as sent (target-space vertices, indices, state), kept so they can
/// be sent again unchanged by <see cref="Renderer.Replay"/>. A canvas records itself and replays while nothing in
/// its tree changed. The renderer writes the batches into the recording's own arrays as it sends them (no copy), and
/// the arrays are kept between recordings, so replaying and re-recording allocate nothing.
/// </summary>
public sealed class DrawRecording
{
    // The renderer writes batches straight into these while recording (and may grow them).
    internal BatchVertex[] Vertices = new BatchVertex[256];
    internal ushort[] Indices = new ushort[384];
    Batch[] _batches = new Batch[16];
    int _batchCount;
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

    internal void AddBatch(in DrawState state, int vertexStart, int vertexCount, int indexStart, int indexCount)
    {
        if (state.Stencil != StencilMode.None) _spoiled = true; // masks are erased by replaying their shape: not kept
        if (_spoiled) return;
        if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        _batches[_batchCount++] = new Batch(state, vertexStart, vertexCount, indexStart, indexCount);
    }

    internal bool CanReplay(IRenderBackend backend, RenderTexture? target, float pixelsPerUnit)
    {
        if (_spoiled || !ReferenceEquals(backend, _backend) || !ReferenceEquals(target, _target) || pixelsPerUnit != _pixelsPerUnit) return false;
        for (int i = 0; i < _batchCount; i++)
            if (!_batches[i].State.Texture.IsValid) return false;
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
