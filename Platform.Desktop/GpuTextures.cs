using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The GPU copies of the frame's textures. A texture is uploaded the first time it is drawn, uploaded again
/// when its <see cref="Rendering.Texture.Version"/> moves on, and let go once it has been off the screen for
/// 600 frames (ten seconds at 60 fps), so that labels and pictures the game dropped don't pile up
/// in video memory. A frame that is not presented leaves the last presented one on screen, textures and all.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Smooth;
        public long LastUsedFrame;
        public bool OnScreen;
    }

    const int SweepEveryFrames = 60;
    const int UnusedFramesBeforeUnload = 600;

    readonly Dictionary<Rendering.Texture, Entry> entries = [];
    readonly List<Rendering.Texture> unused = [];
    // The changed part of a texture, row after row, for a partial upload.
    byte[] region = [];
    long frame;

    public int Count => entries.Count;

    /// <summary>Call before drawing a frame: the textures it uses are what will be on screen.</summary>
    public void BeginPaint()
    {
        foreach (var entry in entries.Values) entry.OnScreen = false;
    }

    /// <summary>A texture the frame shows without drawing it again (it stays from an earlier frame).</summary>
    public void KeepOnScreen(Rendering.Texture texture)
    {
        if (entries.TryGetValue(texture, out var entry)) entry.OnScreen = true;
    }

    /// <summary>The GPU id to draw the texture with this frame.</summary>
    public unsafe uint Use(Rendering.Texture texture)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            fixed (byte* pixels = texture.Pixels)
            {
                var image = new Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                // raylib samples a new texture by point.
                entry = new Entry { Gpu = Raylib.LoadTextureFromImage(image), Version = texture.Version, Smooth = false };
            }
            texture.TakeChanged();
            // Clamped, so that a smooth texture's edge does not blend in the opposite edge.
            Raylib.SetTextureWrap(entry.Gpu, TextureWrap.Clamp);
            entries.Add(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            Upload(entry.Gpu, texture);
            entry.Version = texture.Version;
        }
        if (entry.Smooth != texture.Smooth)
        {
            Raylib.SetTextureFilter(entry.Gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            entry.Smooth = texture.Smooth;
        }
        entry.OnScreen = true;
        return entry.Gpu.Id;
    }

    /// <summary>Uploads what changed of a texture: the part marked changed (a new glyph in a 2048-pixel atlas
    /// page is a few hundred bytes, not sixteen megabytes), or all of it.</summary>
    unsafe void Upload(Texture2D gpu, Rendering.Texture texture)
    {
        var part = texture.TakeChanged();
        if (part is not { } r || r.Area * 2 > (long)texture.Width * texture.Height)
        {
            fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(gpu, pixels);
            return;
        }
        if (r.IsEmpty) return;
        var rowBytes = r.Width * 4;
        if (region.Length < rowBytes * r.Height) region = new byte[Math.Max(rowBytes * r.Height, region.Length * 2)];
        for (var y = 0; y < r.Height; y++)
            Buffer.BlockCopy(texture.Pixels, ((r.Y0 + y) * texture.Width + r.X0) * 4, region, y * rowBytes, rowBytes);
        fixed (byte* pixels = region) Raylib.UpdateTextureRec(gpu, new Rectangle(r.X0, r.Y0, r.Width, r.Height), pixels);
    }

    /// <summary>Call once after each frame, presented or not.</summary>
    public void EndFrame()
    {
        foreach (var entry in entries.Values)
            if (entry.OnScreen) entry.LastUsedFrame = frame;
        frame++;
        if (frame % SweepEveryFrames != 0) return;
        foreach (var (texture, entry) in entries)
            if (frame - entry.LastUsedFrame > UnusedFramesBeforeUnload) unused.Add(texture);
        foreach (var texture in unused)
        {
            Raylib.UnloadTexture(entries[texture].Gpu);
            entries.Remove(texture);
        }
        unused.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadTexture(entry.Gpu);
        entries.Clear();
    }
}
