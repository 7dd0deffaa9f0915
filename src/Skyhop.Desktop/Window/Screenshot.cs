using Raylib_cs;

namespace Skyhop.Desktop.Window;

/// <summary>Saves the picture in the window as a PNG file.</summary>
internal static class Screenshot
{
    public static bool Save(string path, bool minimised, TextWriter stderr)
    {
        if (minimised)
        {
            stderr.WriteLine($"No screenshot saved: the window was minimised, so the last frame was not drawn.");
            return false;
        }
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            Raylib_cs.Image picture = Raylib.LoadImageFromScreen();
            try
            {
                if (Raylib.ExportImage(picture, full)) return true;
            }
            finally
            {
                Raylib.UnloadImage(picture);
            }
            stderr.WriteLine($"Could not save the screenshot to {full}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"Could not save the screenshot to {path}: {e.Message}");
        }
        return false;
    }
}
