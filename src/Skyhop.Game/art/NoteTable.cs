/*
 * Turns a note name into its MIDI number and reads the pitch in hertz from a table of 128 notes,
 * built once when the class is first used.
 */
namespace Skyhop.Game.Art;

/// <summary>Equal-tempered pitches by MIDI number (A4 = 69 = 440 Hz) and by name ("C4", "F#3", "Bb5").</summary>
internal static class NoteTable
{
    private static readonly float[] Frequencies = BuildTable();

    private static float[] BuildTable()
    {
        var table = new float[128];
        for (int i = 0; i < table.Length; i++) table[i] = 440f * MathF.Pow(2f, (i - 69) / 12f);
        return table;
    }

    /// <summary>
    /// Numbers beyond 0 to 127 take the pitch of the nearest end rather than failing.
    /// </summary>
    public static float Frequency(int midi) => Frequencies[Math.Clamp(midi, 0, 127)];

    public static float Frequency(string name) => Frequency(Midi(name));

    public static int Midi(string name)
    {
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note name."),
        };
        int i = 1;
        if (i < name.Length && name[i] == '#') { semitone++; i++; }
        else if (i < name.Length && name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), out int octave)) throw new FormatException($"'{name}' has no octave.");
        // "C4" gives (4 + 1) * 12 + 0 = 60, and "Cb4" gives 59, one below it.
        return (octave + 1) * 12 + semitone;
    }
}
