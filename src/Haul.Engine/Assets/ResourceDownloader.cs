namespace Haul.Engine.Assets;

/// <summary>How far a download is: files and bytes done out of the total.</summary>
public readonly record struct DownloadProgress(int TotalDownloadCount, int CurrentDownloadCount, long TotalDownloadBytes, long CurrentDownloadBytes)
{
    /// <summary>0..1 by bytes (1 when there is nothing to fetch).</summary>
    public float Progress => TotalDownloadBytes <= 0 ? 1f : Math.Clamp((float)CurrentDownloadBytes / TotalDownloadBytes, 0f, 1f);
}

/// <summary>
/// Fetches the files a package's newest manifest needs into its cache folder, a bounded number at once, each
/// checked against the manifest's size and SHA-256 before it is kept; a failed file is tried again a few times.
/// The transfers run off the main thread; progress is reported on the main thread once per frame while it moves.
/// When every file is in, the package takes the manifest into use.
/// </summary>
public sealed class ResourceDownloader
{
    readonly AssetPackage _package;
    readonly AssetManifest _target;
    readonly List<ManifestEntry> _files;
    readonly int _maxConcurrent, _retries;
    long _bytes;
    int _done;
    Task<PackageResult>? _run;

    internal ResourceDownloader(AssetPackage package, AssetManifest target, List<ManifestEntry> files, int maxConcurrent, int retries)
    {
        _package = package;
        _target = target;
        _files = files;
        _maxConcurrent = maxConcurrent;
        _retries = retries;
        TotalDownloadBytes = files.Sum(f => f.Size);
    }

    public int TotalDownloadCount => _files.Count;
    public long TotalDownloadBytes { get; }
    public int CurrentDownloadCount => Volatile.Read(ref _done);
    public long CurrentDownloadBytes => Interlocked.Read(ref _bytes);

    /// <summary>Files fetched at once.</summary>
    public int DownloadingMaxNumber => _maxConcurrent;

    /// <summary>Further tries of a file that failed.</summary>
    public int FailedTryAgain => _retries;

    /// <summary>A transfer that receives nothing for this long fails (the try is repeated).</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(AssetPackage.DefaultTimeoutSeconds);

    /// <summary>The pause before a failed file is tried again.</summary>
    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Progress, on the main thread: once per frame while it changes, and once at the end.</summary>
    public event Action<DownloadProgress>? DownloadUpdate;

    public DownloadProgress Progress => new(TotalDownloadCount, CurrentDownloadCount, TotalDownloadBytes, CurrentDownloadBytes);

    /// <summary>Starts the download (once; later calls give the same task) and completes on the main thread when it ends.</summary>
    public Task<PackageResult> BeginDownload() => _run ??= Run();

    async Task<PackageResult> Run()
    {
        if (_files.Count > 0)
        {
            var work = Task.Run(DownloadAll);
            var last = Progress;
            while (!work.IsCompleted)
            {
                await Frame.Next();
                Report(ref last);
            }
            var failure = await work;
            last = default;
            Report(ref last);
            if (failure != null) return PackageResult.Fail(failure);
        }
        _package.Activate(_target, persist: true);
        return PackageResult.Ok;
    }

    void Report(ref DownloadProgress last)
    {
        var now = Progress;
        if (now == last) return;
        last = now;
        try { DownloadUpdate?.Invoke(now); }
        catch (Exception e) { Log.Exception(e, "[Assets] download progress handler failed:"); }
    }

    /// <summary>Null when every file is in, else why the first one that gave up failed.</summary>
    async Task<string?> DownloadAll()
    {
        var cache = _package.Cache;
        var remote = _package.Remote;
        using var stop = new CancellationTokenSource();
        string? failure = null;
        try
        {
            await Parallel.ForEachAsync(_files, new ParallelOptions { MaxDegreeOfParallelism = _maxConcurrent, CancellationToken = stop.Token },
                async (file, cancel) =>
                {
                    for (int attempt = 0; ; attempt++)
                    {
                        var temp = cache.NewTempPath(file);
                        long counted = 0;
                        try
                        {
                            await ContentTransfer.DownloadAsync(remote, file.Name!, temp, file.Size, IdleTimeout, n =>
                            {
                                counted += n;
                                Interlocked.Add(ref _bytes, n);
                            }, cancel).ConfigureAwait(false);
                            cache.Commit(temp, file);
                            Interlocked.Increment(ref _done);
                            return;
                        }
                        catch (Exception e) when (!cancel.IsCancellationRequested)
                        {
                            PackageCache.TryDelete(temp);
                            Interlocked.Add(ref _bytes, -counted);
                            if (attempt >= _retries)
                            {
                                Interlocked.CompareExchange(ref failure, e is IOException ? e.Message : $"{file.Name}: {e.Message}", null);
                                stop.Cancel();
                                return;
                            }
                            Log.Warning($"[Assets] {file.Name} failed ({e.Message}); trying again");
                        }
                        await Task.Delay(RetryDelay, cancel).ConfigureAwait(false);
                    }
                }).ConfigureAwait(false);
        }
        catch (Exception) when (failure != null) { } // the others were stopped after the first file gave up
        return failure;
    }
}
