using System.Globalization;

namespace Skyhop.Game;

/// <summary>Decimal text of small counts, made once, so that logging a count allocates nothing.</summary>
internal static class NumberText
{
    private static readonly string[] Small = Enumerable.Range(0, 256).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Makes the table now: the game does it before its first scene, so the first count a run logs allocates nothing.</summary>
    public static void Prepare() => _ = Small.Length;

    public static string Of(int n) => (uint)n < (uint)Small.Length ? Small[n] : n.ToString(CultureInfo.InvariantCulture);
}
