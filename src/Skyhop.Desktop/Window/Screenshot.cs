using Raylib_cs;
using Skyhop.Engine.Diagnostics;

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
        if (SizeProblem(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) is { } tooLarge)
        {
            stderr.WriteLine(tooLarge);
            return false;
        }
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            // Drawing is batched until the frame ends; what is still in the batch must reach the picture too.
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Image picture = Raylib.LoadImageFromScreen();
            try
            {
                if (Raylib.ExportImage(picture, full)) return true;
            }
            finally
            {
                Raylib.UnloadImage(picture);
            }
            stderr.WriteLine($"Could not save the screenshot to {TextLimit.Cut(full, 200)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"Could not save the screenshot to {TextLimit.Cut(path, 200)}: {TextLimit.Cut(e.Message, 200)}");
        }
        return false;
    }

    /// <summary>
    /// Why a window of this size cannot be saved, or null. The picture is read as one block of four
    /// bytes a pixel whose size must fit a 32-bit count: about 23170 x 23170 pixels at most.
    /// </summary>
    public static string? SizeProblem(int width, int height)
    {
        if (width <= 0 || height <= 0) return $"No screenshot saved: the window has no picture to save ({width} x {height} pixels).";
        if ((long)width * height * 4 <= int.MaxValue) return null;
        return $"No screenshot saved: the window is {width} x {height} pixels, larger than the largest picture the game can save " +
            "(about 23170 x 23170 pixels). Make the window smaller and try again.";
    }
}
