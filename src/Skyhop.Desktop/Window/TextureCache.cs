using Raylib_cs;
using EngineImage = Skyhop.Engine.Rendering.Image;

namespace Skyhop.Desktop.Window;

/// <summary>
/// GPU copies of the engine's pictures: each image is uploaded the first time it is drawn and again
/// only when its version changes. Pictures not drawn for a while are let go, so scenes that make
/// their own images do not fill the video memory.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const long ForgetAfterFrames = 600;

    private readonly Dictionary<EngineImage, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private byte[] _staging = new byte[64 * 64 * 4];
    private long _frame;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    public int Count => _entries.Count;

    /// <summary>Called once a frame; lets go of textures that have not been drawn for ten seconds.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % ForgetAfterFrames != 0) return;
        foreach (KeyValuePair<EngineImage, Entry> pair in _entries)
        {
            if (_frame - pair.Value.LastUsed < ForgetAfterFrames) continue;
            Raylib.UnloadTexture(pair.Value.Texture);
            _entries.Remove(pair.Key);
        }
    }

    public Texture2D Get(EngineImage image)
    {
        if (!_entries.TryGetValue(image, out Entry? entry))
        {
            entry = new Entry { Texture = Upload(image), Version = image.Version };
            _entries[image] = entry;
        }
        else if (entry.Version != image.Version)
        {
            Refresh(entry.Texture, image);
            entry.Version = image.Version;
        }
        entry.LastUsed = _frame;
        return entry.Texture;
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries.Values) Raylib.UnloadTexture(entry.Texture);
        _entries.Clear();
    }

    private unsafe Texture2D Upload(EngineImage image)
    {
        byte[] pixels = Prepare(image);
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

    private unsafe void Refresh(Texture2D texture, EngineImage image)
    {
        byte[] pixels = Prepare(image);
        fixed (byte* data = pixels) Raylib.UpdateTexture(texture, data);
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
