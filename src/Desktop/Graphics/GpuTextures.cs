using System.Runtime;
using DisasterDash.Desktop.Hosting;
using DisasterDash.Platform.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = DisasterDash.Platform.Rendering.Texture;

namespace DisasterDash.Desktop.Graphics;

/// <summary>
/// Uploads engine textures to the GPU, keeps the copy on the texture and lets the texture's own
/// pixels go. Every upload makes the GL
/// driver finish all queued drawing first, so textures are uploaded as soon as they are made (art is
/// made while a scene loads) rather than at their first draw in the middle of a run. A GPU copy is freed
/// once nothing holds its engine texture any more (art let go on a scene change), at the collection that
/// follows <see cref="FreeUnused"/> or a large upload.
/// </summary>
internal sealed class GpuTextures
{
    private readonly GraphicsDevice _device;
    private readonly List<EngineTexture> _made = [];
    private readonly List<(WeakReference<EngineTexture> Texture, Texture2D Gpu)> _uploaded = [];

    public GpuTextures(GraphicsDevice device)
    {
        _device = device;
        EngineTexture.RecordCreated();
        _allocatedAtCollection = GC.GetTotalAllocatedBytes();
    }

    // Pixels let go beyond this are handed back to the system at once rather than at some later collection.
    private const long GiveBackBytes = 8L << 20;

    // So is the scratch of art drawn only to be drawn into other art (a map's strips into its preview),
    // which is never uploaded: counted as bytes allocated since the last collection.
    private const long GiveBackAllocated = 64L << 20;

    // While a load's art arrives, its pixels let go after their upload are collected once this many piled
    // up, so that the next pictures are drawn in their place: the drawn pixels and the GPU copies of a
    // whole load never all exist at once.
    private const long CollectReleasedBytes = 8L << 20;

    private bool _giveBack;
    private long _uploadedSinceScene;
    private long _released;
    private long _releasedSinceCollection;
    private long _allocatedAtCollection;

    /// <summary>Bytes of the GPU copies held now.</summary>
    public long GpuBytes { get; private set; }

    /// <summary>
    /// Art was let go: at the next frame that uploads nothing, after a full collection, the GPU copies of
    /// the textures nothing holds any more are freed, and the memory goes back to the system.
    /// </summary>
    public void FreeUnused() => _giveBack = true;

    /// <summary>
    /// A scene is up. When its load brought new textures (8 MB or more), its scratch goes back once more after it is up:
    /// what the load held until the scene was built (sounds handed to the device, the art's sources) is
    /// garbage only now. A scene reloaded with the art it had brings none, and collects nothing.
    /// </summary>
    public void SceneShown()
    {
        // Less than that is the next change's transition overlay alone (5.3 MB, uploaded as each change
        // ends): a reload brings nothing else, and collects nothing, so play after it stays free of pauses.
        if (_uploadedSinceScene >= GiveBackBytes)
        {
            _giveBack = true;
        }
        else
        {
            _released = 0;
            _releasedSinceCollection = 0;
        }
        _uploadedSinceScene = 0;
    }

    /// <summary>Uploads the textures made since the last call (on any thread); call it before a frame draws.</summary>
    public void UploadNew()
    {
        if (_releasedSinceCollection >= CollectReleasedBytes)
        {
            // Quick (no compaction, nothing handed back): the pixels' room is reused by the art drawn next.
            // At the frame after the uploads, so that the first frame of a screen is not held up.
            _releasedSinceCollection = 0;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
        }
        EngineTexture.TakeCreated(_made);
        // Art is made while a scene loads, under the transition's cover, a texture or a few a frame: once
        // a frame brings none, the memory the uploaded pixels took goes back, or the process would keep it
        // for as long as the game allocates nothing. A frame after the uploads, so that the first frame of
        // a screen is not held up.
        if (_made.Count == 0 && (_giveBack || _released >= GiveBackBytes || GC.GetTotalAllocatedBytes() - _allocatedAtCollection >= GiveBackAllocated))
        {
            _giveBack = false;
            _released = 0;
            _releasedSinceCollection = 0;
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            _allocatedAtCollection = GC.GetTotalAllocatedBytes();
            FreeCollected();
            // The drawing's scratch on the native side (bitmaps, paths) and the freed GPU copies go back too.
            NativeHeap.GiveBack();
        }
        if (_made.Count == 0)
            return;
        foreach (EngineTexture texture in _made)
        {
            if (texture.GpuHandle is Texture2D { IsDisposed: false } painted)
            {
                if (texture.HasPixels && texture != EngineTexture.SolidWhite)
                    Repaint(texture, painted);
                continue;
            }
            long bytes = 4L * texture.Width * texture.Height;
            _released += bytes;
            _releasedSinceCollection += bytes;
            _uploadedSinceScene += bytes;
            Get(texture);
        }
        _made.Clear();
    }

    public Texture2D Get(EngineTexture texture)
    {
        if (texture.GpuHandle is Texture2D cached && !cached.IsDisposed)
            return cached;
        if (!texture.HasPixels)
            throw new InvalidOperationException($"{texture} is drawn after its pixels and GPU copy were let go");
        // Engine pixels are premultiplied RGBA, the layout of SurfaceFormat.Color.
        var gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color) { Name = texture.Name };
        gpu.SetData(texture.Pixels);
        texture.GpuHandle = gpu;
        _uploaded.Add((new WeakReference<EngineTexture>(texture), gpu));
        GpuBytes += 4L * texture.Width * texture.Height;
        // The GPU holds the picture now; the game reads only sizes, bounds and outlines, never pixels.
        // The shared white pixel stays, for any other window of the process.
        if (texture != EngineTexture.SolidWhite)
            texture.ReleasePixels();
        return gpu;
    }

    // A texture painted anew (in the place of another one's picture, or over its own): its new picture
    // goes into the GPU copy it holds, which is its own from now on, and its pixels go as after any upload.
    private void Repaint(EngineTexture texture, Texture2D gpu)
    {
        gpu.SetData(texture.Pixels);
        gpu.Name = texture.Name;
        for (int i = 0; i < _uploaded.Count; i++)
        {
            if (_uploaded[i].Gpu == gpu)
                _uploaded[i].Texture.SetTarget(texture);
        }
        texture.ReleasePixels();
    }

    // The engine textures collected are out of every sprite: nothing can draw their GPU copies again.
    private void FreeCollected()
    {
        int kept = 0, freed = 0;
        for (int i = 0; i < _uploaded.Count; i++)
        {
            (WeakReference<EngineTexture> texture, Texture2D gpu) = _uploaded[i];
            if (texture.TryGetTarget(out _) && !gpu.IsDisposed)
            {
                _uploaded[kept++] = _uploaded[i];
                continue;
            }
            // A copy freed when its texture was discarded is counted out already.
            if (!gpu.IsDisposed)
            {
                GpuBytes -= 4L * gpu.Width * gpu.Height;
                gpu.Dispose();
                freed++;
            }
        }
        _uploaded.RemoveRange(kept, _uploaded.Count - kept);
        if (Log.IsOn(LogLevel.Info))
        {
            GCMemoryInfo heap = GC.GetGCMemoryInfo();
            Log.Info($"textures: {freed} GPU copies freed, {kept} held ({GpuBytes / (1024.0 * 1024.0):F1} MB); "
                + $"managed heap {heap.HeapSizeBytes / (1024.0 * 1024.0):F1} MB, committed {heap.TotalCommittedBytes / (1024.0 * 1024.0):F1} MB");
        }
    }
}
