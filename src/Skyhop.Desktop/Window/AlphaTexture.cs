using System.Runtime.InteropServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Skyhop.Desktop.Window;

/// <summary>
/// A texture of one byte a pixel read as white with that byte for alpha, which is all a font atlas
/// holds: half the bytes of grey and alpha to upload and keep. Raylib reads a one-byte texture as
/// grey, so the texture's channels are set by the graphics library's swizzle; where that cannot be
/// reached the atlas is widened to grey and alpha (grey all white) before the upload instead.
/// </summary>
internal static unsafe class AlphaTexture
{
    private const int Texture2DTarget = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

    private static readonly Lazy<(IntPtr Bind, IntPtr Parameters)> Calls = new(FindCalls);

    /// <summary>Uploads the atlas (the image given is freed) and returns a texture whose every pixel is white at the atlas's alpha.</summary>
    public static Texture2D Upload(RlImage atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayscale) return Load(atlas);
        (IntPtr bind, IntPtr parameters) = Calls.Value;
        if (bind == IntPtr.Zero || parameters == IntPtr.Zero) return Load(Widen(atlas));
        Texture2D texture = Load(atlas);
        if (texture.Id == 0) return texture;
        int* channels = stackalloc int[] { One, One, One, Red };
        ((delegate* unmanaged<int, uint, void>)bind)(Texture2DTarget, texture.Id);
        ((delegate* unmanaged<int, int, int*, void>)parameters)(Texture2DTarget, SwizzleRgba, channels);
        ((delegate* unmanaged<int, uint, void>)bind)(Texture2DTarget, 0);
        return texture;
    }

    private static Texture2D Load(RlImage atlas)
    {
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return texture;
    }

    /// <summary>The same atlas, sizes and all, as grey (white) and alpha; the image given is freed.</summary>
    public static RlImage Widen(RlImage atlas)
    {
        long pixels = 0;
        for (int level = 0, w = atlas.Width, h = atlas.Height; level < atlas.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            pixels += (long)w * h;
        var wide = (byte*)Raylib.MemAlloc((uint)(pixels * 2));
        var alpha = (byte*)atlas.Data;
        for (long i = 0; i < pixels; i++) (wide[i * 2], wide[i * 2 + 1]) = (255, alpha[i]);
        Raylib.UnloadImage(atlas);
        return new RlImage { Data = wide, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.Mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
    }

    // Both calls are as old as OpenGL itself, so the desktop's GL library gives them by name.
    private static (IntPtr, IntPtr) FindCalls()
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)) return (IntPtr.Zero, IntPtr.Zero);
        NativeLibrary.TryGetExport(gl, "glBindTexture", out IntPtr bind);
        NativeLibrary.TryGetExport(gl, "glTexParameteriv", out IntPtr parameters);
        return (bind, parameters);
    }
}
