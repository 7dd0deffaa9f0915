using System.Numerics;
using Raylib_cs;
using EngineImage = Skyhop.Engine.Rendering.Image;

namespace Skyhop.Desktop.Window;

/// <summary>
/// The backdrop at the game area's size. A sky is painted larger than the window and would be
/// filtered down to it again every frame, which is the dearest fill of the frame on a software
/// renderer; instead it is filtered once into a texture of exactly the area's pixels (the same
/// samples the frame would take), and each frame copies that texture one to one. The copy is made
/// again when the picture, its version or the area's size changes.
/// </summary>
internal sealed unsafe class BackdropCopy : IDisposable
{
    private readonly WeakReference<EngineImage?> _image = new(null);
    private uint _framebuffer;
    private Texture2D _copy;
    private int _version;

    /// <summary>
    /// Makes the copy of <paramref name="picture"/> at <paramref name="width"/> x <paramref name="height"/>
    /// unless the one there already is it. Called outside any clipping, before the frame's drawing.
    /// </summary>
    public void Prepare(EngineImage image, TexturePlace picture, int width, int height, DrawTally draw)
    {
        if (_image.TryGetTarget(out EngineImage? held) && held == image && _version == image.Version && _copy.Width == width && _copy.Height == height)
            return;
        Release();
        _copy = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(_framebuffer, _copy.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (_copy.Id == 0 || !Rlgl.FramebufferComplete(_framebuffer))
        {
            Release();
            return;
        }
        Raylib.SetTextureFilter(_copy, TextureFilter.Point);
        Raylib.SetTextureWrap(_copy, TextureWrap.Clamp);

        // Drawn with blending off, so the copy holds the filtered picture itself, its alpha too.
        Raylib.BeginTextureMode(new RenderTexture2D { Id = _framebuffer, Texture = _copy });
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DisableColorBlend();
        draw.Texture(picture.Texture, picture.Source, new Rectangle(0f, 0f, width, height), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        _image.SetTarget(image);
        _version = image.Version;
    }

    /// <summary>Whether the copy of this picture at this size is ready to draw.</summary>
    public bool Holds(EngineImage image, int width, int height) =>
        _framebuffer != 0 && _image.TryGetTarget(out EngineImage? held) && held == image && _version == image.Version && _copy.Width == width && _copy.Height == height;

    /// <summary>Copies the backdrop to the area at (<paramref name="x"/>, <paramref name="y"/>), tinted.</summary>
    public void Draw(float x, float y, Raylib_cs.Color tint, DrawTally draw) =>
        // A texture drawn into has its rows from the bottom up.
        draw.Texture(_copy, new Rectangle(0f, 0f, _copy.Width, -_copy.Height), new Rectangle(x, y, _copy.Width, _copy.Height), Vector2.Zero, tint);

    public void Dispose() => Release();

    private void Release()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_copy.Id != 0) Rlgl.UnloadTexture(_copy.Id);
        (_framebuffer, _copy) = (0, default);
        _image.SetTarget(null);
    }
}
