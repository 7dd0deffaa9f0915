using Raylib_cs;
using Skyhop.Engine.Diagnostics;
using Skyhop.Game.Art;

namespace Skyhop.Desktop;

/// <summary>
/// "skyhop icons FOLDER": writes the application icon at every size of the desktop's icon theme,
/// laid out as the theme is (FOLDER/48x48/apps/skyhop.png), for the release's menu entry.
/// </summary>
internal static unsafe class IconExport
{
    public const string FileName = "skyhop.png";

    public static int Write(string folder, TextWriter stdout, TextWriter stderr)
    {
        // Only the paths written go to standard output, not the library's notes about each file.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (int size in AppIconArt.Sizes)
        {
            string path = Path.Combine(folder, $"{size}x{size}", "apps", FileName);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"Could not make the folder for {TextLimit.Cut(path, 200)}: {TextLimit.Cut(e.Message, 200)}");
                return 1;
            }
            if (!SavePng(AppIconArt.Draw(size), path))
            {
                stderr.WriteLine($"Could not write {TextLimit.Cut(path, 200)}.");
                return 1;
            }
            stdout.WriteLine(path);
        }
        return 0;
    }

    /// <summary>Raylib's PNG writer over the picture's own pixels; needs no window.</summary>
    private static bool SavePng(Skyhop.Engine.Rendering.Image picture, string path)
    {
        fixed (byte* pixels = picture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.ExportImage(image, path);
        }
    }
}
