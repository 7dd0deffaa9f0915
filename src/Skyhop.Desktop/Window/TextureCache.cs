using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineImage = Skyhop.Engine.Rendering.Image;

namespace Skyhop.Desktop.Window;

/// <summary>What the cache asks of the graphics card; the window's is Raylib, a test's may count.</summary>
internal interface IGpuTextures
{
    Texture2D Upload(EngineImage image, byte[] pixels);
    void Update(Texture2D texture, byte[] pixels);
    void Unload(Texture2D texture);
}

/// <summary>
/// GPU copies of the engine's pictures: each image is uploaded the first time it is drawn and again
/// only when its version changes. A texture lives as long as its image: one not drawn for a while
/// (the game-over panel's, a hidden menu's) is still there when it shows again, while the texture of
/// an image the game has let go of (a scene that made pictures of its own) is freed at the next sweep.
/// A picture that can make its pixels again (the game's generated art) lets go of them once they are
/// on the card, so each picture is held once, by the card, and not a second time in the heap.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const long SweepEveryFrames = 600;

    private readonly IGpuTextures _gpu;
    private readonly ConditionalWeakTable<EngineImage, Entry> _entries = new();
    private readonly List<Entry> _all = new(64);
    private byte[] _staging = new byte[64 * 64 * 4];
    private long _frame;

    private sealed class Entry(EngineImage image)
    {
        public readonly WeakReference<EngineImage> Image = new(image);
        public Texture2D Texture;
        public int Version;
    }

    public TextureCache() : this(RaylibTextures.Instance) { }

    internal TextureCache(IGpuTextures gpu) => _gpu = gpu;

    public int Count => _all.Count;

    /// <summary>Called once a frame; now and then frees the textures of images that are gone.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Image.TryGetTarget(out _)) continue;
            _gpu.Unload(_all[i].Texture);
            _all[i] = _all[^1];
            _all.RemoveAt(_all.Count - 1);
        }
    }

    public Texture2D Get(EngineImage image)
    {
        if (!_entries.TryGetValue(image, out Entry? entry))
        {
            entry = new Entry(image) { Texture = _gpu.Upload(image, Prepare(image)), Version = image.Version };
            _entries.Add(image, entry);
            _all.Add(entry);
            image.ReleasePixels();
        }
        else if (entry.Version != image.Version)
        {
            _gpu.Update(entry.Texture, Prepare(image));
            entry.Version = image.Version;
        }
        return entry.Texture;
    }

    public void Dispose()
    {
        foreach (Entry entry in _all) _gpu.Unload(entry.Texture);
        _all.Clear();
        _entries.Clear();
    }

    private sealed class RaylibTextures : IGpuTextures
    {
        public static readonly RaylibTextures Instance = new();

        public unsafe Texture2D Upload(EngineImage image, byte[] pixels)
        {
            Texture2D texture;
            fixed (byte* data = pixels)
            {
                var source = new Raylib_cs.Image
                {
                    Data = data,
                    Width = image.Width,
                    Height = image.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Raylib.LoadTextureFromImage(source);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }

        public unsafe void Update(Texture2D texture, byte[] pixels)
        {
            fixed (byte* data = pixels) Raylib.UpdateTexture(texture, data);
        }

        public void Unload(Texture2D texture) => Raylib.UnloadTexture(texture);
    }

    /// <summary>
    /// A copy of the pixels in which every fully transparent pixel takes the colour of its visible
    /// neighbours: bilinear filtering blends edge pixels with their transparent surroundings, and
    /// transparent black there would leave a dark fringe around every sprite.
    /// </summary>
    private byte[] Prepare(EngineImage image)
    {
        int w = image.Width, h = image.Height;
        int length = w * h * 4;
        if (_staging.Length < length) _staging = new byte[length];
        byte[] src = image.Pixels;
        byte[] dst = _staging;
        Buffer.BlockCopy(src, 0, dst, 0, length);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (src[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    int ny = y + dy;
                    if ((uint)ny >= (uint)h) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx;
                        if ((uint)nx >= (uint)w) continue;
                        int j = (ny * w + nx) * 4;
                        if (src[j + 3] == 0) continue;
                        r += src[j]; g += src[j + 1]; b += src[j + 2]; n++;
                    }
                }
                if (n == 0) continue;
                dst[i] = (byte)(r / n); dst[i + 1] = (byte)(g / n); dst[i + 2] = (byte)(b / n);
            }
        }
        return dst;
    }
}
