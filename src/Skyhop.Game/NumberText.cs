using System.Globalization;

namespace Skyhop.Game;

/// <summary>Decimal text of small counts, made once, so that logging a count allocates nothing.</summary>
internal static class NumberText
{
    private static readonly string[] Small = Enumerable.Range(0, 256).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Of(int n) => (uint)n < (uint)Small.Length ? Small[n] : n.ToString(CultureInfo.InvariantCulture);
}
