/*
 * Makes a new, uniquely named folder under the system's temp path for one caller.
 */
namespace Skyhop.Game.Tests.Support;

internal static class TempFolder
{
    public static string Create()
    {
        string path = Path.Combine(Path.GetTempPath(), "skyhop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
