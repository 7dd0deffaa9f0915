using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineImage = Skyhop.Engine.Rendering.Image;

namespace Skyhop.Desktop.Window;

/// <summary>What the cache asks of the graphics card; the window's is Raylib, a test's may count.</summary>
internal interface IGpuTextures
{
    /// <summary>An empty texture for a picture of its own; its pixels are written with <see cref="UpdateRegion"/>.</summary>
    Texture2D CreateTexture(int width, int height);

    void Unload(Texture2D texture);

    /// <summary>An empty texture for an atlas page.</summary>
    Texture2D CreatePage(int width, int height);

    /// <summary>Writes <paramref name="pixels"/> (RGBA, <paramref name="width"/> a row) into a part of a texture.</summary>
    void UpdateRegion(Texture2D texture, int x, int y, int width, int height, byte[] pixels);
}

/// <summary>Where a picture is on the graphics card: a texture and the rectangle of its pixels there.</summary>
internal readonly record struct TexturePlace(Texture2D Texture, Rectangle Source);

/// <summary>
/// GPU copies of the engine's pictures: each image is uploaded the first time it is drawn and again
/// only when its version changes. A texture lives as long as its image: one not drawn for a while
/// (the game-over panel's, a hidden menu's) is still there when it shows again, while the texture of
/// an image the game has let go of (a scene that made pictures of its own) is freed at the next sweep.
/// A picture that can make its pixels again (the game's generated art) lets go of them once they are
/// on the card, so each picture is held once, by the card, and not a second time in the heap.
/// Small pictures share the pages of an atlas, so that a frame changes texture seldom. A large
/// picture (a sky) goes up a band of rows at a time, read from its packed runs if it is packed, so
/// neither it nor the cache ever holds a copy of its whole pixels for the upload.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const long SweepEveryFrames = 600;

    /// <summary>Pictures a game shows, with room to spare: the tables are made this big at once, so a picture drawn for the first time mid-run allocates nothing.</summary>
    private const int ExpectedPictures = 1024;

    private readonly IGpuTextures _gpu;
    private readonly SpriteAtlas? _atlas;
    // Entries by the picture's identity hash, each the head of a short chain of pictures sharing it;
    // the entries hold their pictures weakly, so a picture the game lets go of can be collected.
    private readonly Dictionary<int, Entry> _byIdentity = new(ExpectedPictures);
    private readonly List<Entry> _all = new(ExpectedPictures);
    private readonly Stack<Entry> _spare = new(ExpectedPictures);
    // Big enough for any atlas picture of the game and for a sky's rows in bands of ninety.
    private byte[] _staging = new byte[256 * 1024];
    private long _frame;

    private sealed class Entry
    {
        public readonly WeakReference<EngineImage?> Image = new(null);
        public int Identity;
        public Entry? Next;
        public Texture2D Texture;
        public SpriteAtlas.Slot? Slot;
        public int Version;

        public TexturePlace Place => Slot is { } slot
            ? new TexturePlace(slot.Texture, slot.Source)
            : new TexturePlace(Texture, new Rectangle(0, 0, Texture.Width, Texture.Height));
    }

    public TextureCache() : this(RaylibTextures.Instance) { }

    /// <summary>With <paramref name="atlas"/> false, every picture has a texture of its own.</summary>
    internal TextureCache(IGpuTextures gpu, bool atlas = true)
    {
        _gpu = gpu;
        if (atlas) _atlas = new SpriteAtlas(gpu);
        for (int i = 0; i < ExpectedPictures / 4; i++) _spare.Push(new Entry());
    }

    /// <summary>The atlas pages made so far.</summary>
    public int AtlasPages => _atlas?.Pages ?? 0;

    /// <summary>The pages small pictures share, if this cache uses them.</summary>
    public SpriteAtlas? Atlas => _atlas;

    public int Count => _all.Count;

    /// <summary>Called once a frame; now and then frees the textures of images that are gone.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            Entry gone = _all[i];
            if (gone.Image.TryGetTarget(out _)) continue;
            if (gone.Slot is { } slot) _atlas!.Remove(slot);
            else _gpu.Unload(gone.Texture);
            Unlink(gone);
            _all[i] = _all[^1];
            _all.RemoveAt(_all.Count - 1);
            gone.Next = null;
            gone.Slot = null;
            gone.Texture = default;
            _spare.Push(gone);
        }
    }

    private Entry? Find(EngineImage image, int identity)
    {
        for (Entry? e = _byIdentity.GetValueOrDefault(identity); e is not null; e = e.Next)
            if (e.Image.TryGetTarget(out EngineImage? held) && ReferenceEquals(held, image)) return e;
        return null;
    }

    private void Unlink(Entry entry)
    {
        Entry head = _byIdentity[entry.Identity];
        if (head == entry)
        {
            if (entry.Next is null) _byIdentity.Remove(entry.Identity);
            else _byIdentity[entry.Identity] = entry.Next;
            return;
        }
        Entry before = head;
        while (before.Next != entry) before = before.Next!;
        before.Next = entry.Next;
    }

    public TexturePlace Get(EngineImage image)
    {
        int identity = RuntimeHelpers.GetHashCode(image);
        Entry? entry = Find(image, identity);
        if (entry is null)
        {
            entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
            entry.Image.SetTarget(image);
            entry.Identity = identity;
            entry.Version = image.Version;
            if (_atlas is not null && SpriteAtlas.Takes(image.Width, image.Height)) entry.Slot = _atlas.Add(image.Width, image.Height, Prepare(image));
            else WriteInBands(entry.Texture = _gpu.CreateTexture(image.Width, image.Height), image);
            entry.Next = _byIdentity.GetValueOrDefault(identity);
            _byIdentity[identity] = entry;
            _all.Add(entry);
            image.ReleasePixels();
        }
        else if (entry.Version != image.Version)
        {
            if (entry.Slot is { } slot) _atlas!.Write(slot, Prepare(image));
            else WriteInBands(entry.Texture, image);
            entry.Version = image.Version;
        }
        return entry.Place;
    }

    public void Dispose()
    {
        foreach (Entry entry in _all)
            if (entry.Slot is null) _gpu.Unload(entry.Texture);
        _atlas?.Dispose();
        _all.Clear();
        _byIdentity.Clear();
    }

    private sealed class RaylibTextures : IGpuTextures
    {
        public static readonly RaylibTextures Instance = new();

        public Texture2D CreateTexture(int width, int height) => CreatePage(width, height);

        public void Unload(Texture2D texture) => Raylib.UnloadTexture(texture);

        public unsafe Texture2D CreatePage(int width, int height)
        {
            var texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }

        public unsafe void UpdateRegion(Texture2D texture, int x, int y, int width, int height, byte[] pixels)
        {
            fixed (byte* data = pixels) Raylib.UpdateTextureRec(texture, new Rectangle(x, y, width, height), data);
        }
    }

    /// <summary>Writes a picture into its own texture, as many rows at a time as the staging buffer holds.</summary>
    private void WriteInBands(Texture2D texture, EngineImage image)
    {
        int rowBytes = image.Width * 4;
        if (_staging.Length < rowBytes) _staging = new byte[rowBytes];
        int band = _staging.Length / rowBytes;
        for (int y = 0; y < image.Height; y += band)
        {
            int rows = Math.Min(band, image.Height - y);
            PrepareRows(image, y, rows);
            _gpu.UpdateRegion(texture, 0, y, image.Width, rows, _staging);
        }
    }

    /// <summary>The whole picture, prepared in the staging buffer.</summary>
    private byte[] Prepare(EngineImage image)
    {
        int length = image.Width * image.Height * 4;
        if (_staging.Length < length) _staging = new byte[length];
        PrepareRows(image, 0, image.Height);
        return _staging;
    }

    /// <summary>
    /// A copy of some rows of the pixels, in the staging buffer, in which every fully transparent pixel
    /// takes the colour of its visible neighbours: bilinear filtering blends edge pixels with their
    /// transparent surroundings, and transparent black there would leave a dark fringe around every
    /// sprite. A picture that lets nothing through is copied as it is, from its runs if it is packed.
    /// </summary>
    private void PrepareRows(EngineImage image, int firstRow, int rows)
    {
        int w = image.Width, h = image.Height;
        byte[] dst = _staging;
        if (image.IsOpaque)
        {
            image.CopyRows(firstRow, rows, dst);
            return;
        }
        byte[] src = image.Pixels;
        Buffer.BlockCopy(src, firstRow * w * 4, dst, 0, rows * w * 4);
        int offset = firstRow * w * 4;
        for (int y = firstRow; y < firstRow + rows; y++)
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
                dst[i - offset] = (byte)(r / n); dst[i - offset + 1] = (byte)(g / n); dst[i - offset + 2] = (byte)(b / n);
            }
        }
    }
}
