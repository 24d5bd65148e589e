/*
 * Keeps one GPU copy per engine texture and brings it up to date when Get is asked for it. Get
 * compares the stored filter, version and size with the texture's current ones and does only the
 * work that differs. Releases are deferred: OnDisposed queues the GPU handle, and Collect unloads
 * it later along with uploads whose texture was garbage collected. Get and Collect make graphics
 * calls and so belong on the render thread.
 */
using RL = Raylib_cs.Raylib;

namespace Ovarek.Engine.Raylib;

/// <summary>Uploads engine textures on first use and again when their pixels change; frees an upload when its
/// texture is disposed or collected.</summary>
public sealed class TextureUploader
{
    sealed class Entry
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version;
        public int Width, Height;
        public TextureFilter Filter;
    }

    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Entry> entries = new();
    /// <summary>
    /// Locked on use, since a texture may be disposed on another thread, where graphics calls are
    /// not allowed.
    /// </summary>
    readonly List<Raylib_cs.Texture2D> toFree = [];
    readonly List<WeakReference<Texture2D>> tracked = [];
    /// <summary>
    /// Holds the GPU handles apart from the weak table, whose entries disappear with their
    /// textures; without it a collected texture's upload could no longer be found.
    /// </summary>
    readonly Dictionary<int, Raylib_cs.Texture2D> gpuById = [];

    public unsafe Raylib_cs.Texture2D Get(Texture2D texture)
    {
        // The default value has Id 0, which callers can test for, as UiPainter does.
        if (texture.IsDisposed) return default;
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry();
            e.Gpu = Upload(texture);
            e.Version = texture.Version;
            e.Width = texture.Width;
            e.Height = texture.Height;
            e.Filter = texture.Filter;
            entries.Add(texture, e);
            tracked.Add(new WeakReference<Texture2D>(texture));
            gpuById[(int)e.Gpu.Id] = e.Gpu;
            texture.Disposed += OnDisposed;
            return e.Gpu;
        }
        if (e.Filter != texture.Filter)
        {
            e.Filter = texture.Filter;
            RL.SetTextureFilter(e.Gpu, ToRaylib(e.Filter));
        }
        if (e.Version != texture.Version)
        {
            if (e.Width == texture.Width && e.Height == texture.Height)
            {
                // With the size unchanged, the pixels are overwritten in place and the GPU id
                // stays valid.
                fixed (byte* p = texture.Pixels) RL.UpdateTexture(e.Gpu, p);
            }
            else
            {
                // A new size needs a new GPU texture, so the old id is forgotten before it is
                // unloaded; otherwise Collect could unload it again.
                gpuById.Remove((int)e.Gpu.Id);
                RL.UnloadTexture(e.Gpu);
                e.Gpu = Upload(texture);
                e.Width = texture.Width;
                e.Height = texture.Height;
                gpuById[(int)e.Gpu.Id] = e.Gpu;
            }
            e.Version = texture.Version;
        }
        return e.Gpu;
    }

    static unsafe Raylib_cs.Texture2D Upload(Texture2D t)
    {
        // The pixels are pinned only for the upload, which copies them. The image borrows the
        // managed array, so it must not be passed to UnloadImage.
        fixed (byte* p = t.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = t.Width,
                Height = t.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(gpu, ToRaylib(t.Filter));
            RL.SetTextureWrap(gpu, Raylib_cs.TextureWrap.Clamp);
            return gpu;
        }
    }

    static Raylib_cs.TextureFilter ToRaylib(TextureFilter f) =>
        f == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear;

    void OnDisposed(Texture2D t)
    {
        if (entries.TryGetValue(t, out var e))
        {
            lock (toFree) toFree.Add(e.Gpu);
            entries.Remove(t);
        }
    }

    /// <summary>Frees uploads of disposed or collected textures; called once a frame on the render thread.</summary>
    internal void Collect()
    {
        lock (toFree)
        {
            foreach (var g in toFree)
            {
                gpuById.Remove((int)g.Id);
                RL.UnloadTexture(g);
            }
            toFree.Clear();
        }
        // The sweep for collected textures waits until 64 are tracked, to spare small scenes the
        // cost; disposed ones were already freed above.
        if (tracked.Count < 64) return;
        var live = new HashSet<uint>();
        tracked.RemoveAll(w => !w.TryGetTarget(out var t) || t.IsDisposed);
        foreach (var w in tracked)
            if (w.TryGetTarget(out var t) && entries.TryGetValue(t, out var e)) live.Add(e.Gpu.Id);
        // An id that no living texture claims belongs to a collected one. ToArray allows removal
        // during the loop.
        foreach (var (id, gpu) in gpuById.ToArray())
        {
            if (!live.Contains((uint)id))
            {
                RL.UnloadTexture(gpu);
                gpuById.Remove(id);
            }
        }
    }
}
