/*
 * Renders the game's three music loops from text patterns into audio clips. Title, Game and Arcade
 * each open a looping SoundBuffer of 64 eighth-note steps, mix their tracks into it with Play and
 * Drums, then filter, set the level and convert. Play turns tokens into notes and passes each to
 * an Instrument, a method that adds one or two tones to the buffer. The buffer is the only state
 * the tracks share, so their order does not matter, but filter and level must follow the last
 * track.
 */
using Skyhop.Engine.Audio;

namespace Skyhop.Game.Art;

/// <summary>
/// The music loops, written as step patterns: one token an eighth note, "-" holds the note
/// before, "." is a rest, "C4+E4+G4" is a chord. Everything is rendered into a looping buffer, so
/// notes ringing past the last bar fall into the first and the loop has no seam.
/// </summary>
internal static class Music
{
    /// <summary>
    /// Start and length are in seconds; length is the written duration up to the next token. An
    /// instrument may ring on past it or ignore it.
    /// </summary>
    private delegate void Instrument(SoundBuffer b, float start, float length, float hz, float gain);

    /// <summary>Calm: a soft flute-like tune over warm chords, a bell arpeggio and a round bass. 105 bpm, 8 bars.</summary>
    public static AudioClip Title()
    {
        // Seconds per eighth note: 60 / 105 is a quarter, and half of that is about 0.286.
        const float step = 60f / 105f / 2f;
        // 8 bars of 8 eighths make 64 steps, so each pattern below needs 64 tokens to fill the
        // loop. Rounding one step to whole samples keeps the loop within 32 samples of the exact
        // length.
        var b = new SoundBuffer(64 * (int)MathF.Round(step * SoundBuffer.SampleRate), looping: true);
        Play(b, step, Flute, 0.5f,
            "E5 - - G5 A5 - G5 - | E5 - - D5 C5 - - - | A4 - C5 - F5 - E5 D5 | D5 - - - G4 - - - |" +
            "E5 - - G5 C6 - B5 - | G5 - - E5 B4 - - - | A4 - C5 - F5 E5 D5 C5 | D5 - - - B4 - . . ");
        // One chord and seven holds fill a bar, so each chord lasts about 2.29 seconds.
        Play(b, step, Pad, 0.16f,
            "C4+E4+G4 - - - - - - - | A3+C4+E4 - - - - - - - | F3+A3+C4 - - - - - - - | G3+B3+D4 - - - - - - - |" +
            "C4+E4+G4 - - - - - - - | E3+G3+B3 - - - - - - - | F3+A3+C4 - - - - - - - | G3+B3+D4 - - - - - - - ");
        Play(b, step, Bell, 0.12f,
            "C5 G4 E5 G4 C5 G4 E5 G4 | A4 E4 C5 E4 A4 E4 C5 E4 | F4 C5 A4 C5 F4 C5 A4 C5 | G4 D5 B4 D5 G4 D5 B4 D5 |" +
            "C5 G4 E5 G4 C5 G4 E5 G4 | E4 B4 G4 B4 E4 B4 G4 B4 | F4 C5 A4 C5 F4 C5 A4 C5 | G4 D5 B4 D5 G4 D5 B4 D5 ");
        Play(b, step, RoundBass, 0.42f,
            "C3 - - - G2 - - - | A2 - - - E2 - - - | F2 - - - C3 - - - | G2 - - - D2 - - - |" +
            "C3 - - - G2 - - - | E2 - - - B2 - - - | F2 - - - C3 - - - | G2 - - - G2 - D2 - ");
        // The filter changes the peaks, so the level is set after it. The gains above thus matter
        // only relative to each other.
        b.LowPass(5000);
        b.Normalize(0.75f);
        return b.ToClip("music_title");
    }

    /// <summary>Upbeat: a bouncy square-wave lead, an octave-jumping bass, off-beat chords and drums. 140 bpm, 8 bars.</summary>
    public static AudioClip Game()
    {
        // About 0.214 seconds a step, so the whole loop lasts about 13.7 seconds.
        const float step = 60f / 140f / 2f;
        var b = new SoundBuffer(64 * (int)MathF.Round(step * SoundBuffer.SampleRate), looping: true);
        Play(b, step, Chip, 0.32f,
            "C5 E5 G5 E5 C6 - G5 - | B4 D5 G5 D5 B5 - G5 - | A4 C5 E5 C5 A5 - E5 - | F5 - A5 - G5 F5 E5 D5 |" +
            "E5 - G5 - C6 - E5 G5 | D5 - G5 - B5 A5 G5 - | A5 - G5 F5 E5 - C5 - | D5 - E5 - D5 - B4 - ");
        Play(b, step, Stab, 0.1f,
            ". C4+E4+G4 . C4+E4+G4 . C4+E4+G4 . C4+E4+G4 | . B3+D4+G4 . B3+D4+G4 . B3+D4+G4 . B3+D4+G4 |" +
            ". A3+C4+E4 . A3+C4+E4 . A3+C4+E4 . A3+C4+E4 | . A3+C4+F4 . A3+C4+F4 . A3+C4+F4 . A3+C4+F4 |" +
            ". C4+E4+G4 . C4+E4+G4 . C4+E4+G4 . C4+E4+G4 | . B3+D4+G4 . B3+D4+G4 . B3+D4+G4 . B3+D4+G4 |" +
            ". A3+C4+F4 . A3+C4+F4 . A3+C4+F4 . A3+C4+F4 | . B3+D4+G4 . B3+D4+G4 . B3+D4+G4 . B3+D4+G4 ");
        Play(b, step, BouncyBass, 0.4f,
            "C2 C3 C2 C3 C2 C3 C2 C3 | G2 G3 G2 G3 G2 G3 G2 G3 | A2 A3 A2 A3 A2 A3 A2 A3 | F2 F3 F2 F3 F2 F3 F2 F3 |" +
            "C2 C3 C2 C3 C2 C3 C2 C3 | G2 G3 G2 G3 G2 G3 G2 G3 | F2 F3 F2 F3 F2 F3 F2 F3 | G2 G3 G2 G3 G2 G3 B2 D3 ");
        // Bars 4 and 8 trade their closing beats for extra snares, a fill that leads into the
        // second half and back to the start.
        Drums(b, step, "k h s h k k s h | k h s h k k s h | k h s h k k s h | k h s h k s s s |" +
                       "k h s h k k s h | k h s h k k s h | k h s h k k s h | k h s h k s k s ");
        b.LowPass(6500);
        b.Normalize(0.8f);
        return b.ToClip("music_game");
    }

    /// <summary>
    /// Night drive: a minor-key saw arpeggio over a pulsing octave bass, a glassy lead and a steady
    /// four-on-the-floor. 118 bpm, 8 bars.
    /// </summary>
    public static AudioClip Arcade()
    {
        // About 0.254 seconds a step, a loop of about 16.3 seconds.
        const float step = 60f / 118f / 2f;
        var b = new SoundBuffer(64 * (int)MathF.Round(step * SoundBuffer.SampleRate), looping: true);
        Play(b, step, Arp, 0.11f,
            "A3 C4 E4 A4 E4 C4 A3 C4 | F3 A3 C4 F4 C4 A3 F3 A3 | C4 E4 G4 C5 G4 E4 C4 E4 | G3 B3 D4 G4 D4 B3 G3 B3 |" +
            "A3 C4 E4 A4 E4 C4 A3 C4 | F3 A3 C4 F4 C4 A3 F3 A3 | D4 F4 A4 D5 A4 F4 D4 F4 | E4 G#4 B4 E5 B4 G#4 E4 G#4 ");
        Play(b, step, Glass, 0.3f,
            "E5 - - - A5 - G5 - | F5 - - - E5 - C5 - | E5 - - - G5 - C6 - | B5 - - - G5 - D5 - |" +
            "E5 - - - A5 - B5 - | C6 - - - B5 - A5 - | F5 - - - A5 - D5 - | E5 - - - - - . . ");
        Play(b, step, Pad, 0.1f,
            "A3+C4+E4 - - - - - - - | F3+A3+C4 - - - - - - - | C4+E4+G4 - - - - - - - | G3+B3+D4 - - - - - - - |" +
            "A3+C4+E4 - - - - - - - | F3+A3+C4 - - - - - - - | D3+F3+A3 - - - - - - - | E3+G#3+B3 - - - - - - - ");
        Play(b, step, BouncyBass, 0.42f,
            "A1 A2 A1 A2 A1 A2 A1 A2 | F1 F2 F1 F2 F1 F2 F1 F2 | C2 C3 C2 C3 C2 C3 C2 C3 | G1 G2 G1 G2 G1 G2 G1 G2 |" +
            "A1 A2 A1 A2 A1 A2 A1 A2 | F1 F2 F1 F2 F1 F2 F1 F2 | D2 D3 D2 D3 D2 D3 D2 D3 | E2 E3 E2 E3 E2 E3 E2 E3 ");
        // Kicks on the even steps mark each quarter note; only the last bar gives its final kick
        // to a snare.
        Drums(b, step, "k h k h k h k h | k h k h k h k h | k h k h k h k h | k h k h k s k s |" +
                       "k h k h k h k h | k h k h k h k h | k h k h k h k h | k s k s k s s s ");
        b.LowPass(5500);
        b.Normalize(0.8f);
        return b.ToClip("music_arcade");
    }

    /// <summary>
    /// Walks the pattern once and plays each note with its holds counted in. In "E5 - - G5", E5
    /// starts at 0 and lasts three steps, and G5 starts at step 3.
    /// </summary>
    private static void Play(SoundBuffer b, float step, Instrument instrument, float gain, string pattern)
    {
        // Bar lines are dropped like spaces, so they only help the reader and take no time.
        string[] tokens = pattern.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tokens.Length; i++)
        {
            // Holds were already counted by the note before them. A hold after a rest, or at the
            // very start, stays silent.
            if (tokens[i] is "-" or ".") continue;
            // Counting stops at the pattern's end, so a last note is not lengthened by holds at
            // the beginning.
            int held = 1;
            while (i + held < tokens.Length && tokens[i + held] == "-") held++;
            // Each chord note gets the full gain, so a chord sums louder than a single note at the
            // same setting.
            foreach (string note in tokens[i].Split('+'))
                instrument(b, i * step, held * step, NoteTable.Frequency(note), gain);
        }
    }

    /// <summary>
    /// One hit per step, with no holds: a token other than k, s or h only passes the time.
    /// </summary>
    private static void Drums(SoundBuffer b, float step, string pattern)
    {
        string[] tokens = pattern.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < tokens.Length; i++)
        {
            float t = i * step;
            // A seed per step makes successive hits differ, yet each rendering gives the same
            // noise.
            uint seed = 100u + (uint)i;
            switch (tokens[i])
            {
                case "k":
                    // The pitch drops from 155 Hz towards 45. x runs from 0 to 1 over the tone, so
                    // at 0.1, or 20 milliseconds, it is already near 78 Hz.
                    b.Tone(t, 0.2f, Wave.Sine, x => 45f + 110f * MathF.Exp(-x * 12f), Envelope.Pluck(0.19f), 0.75f);
                    break;
                case "s":
                    b.Noise(t, 0.16f, Envelope.Pluck(0.15f), 0.55f, 6000, seed);
                    b.Tone(t, 0.08f, Wave.Triangle, 190f, Envelope.Pluck(0.07f), 0.25f);
                    break;
                case "h":
                    b.HighNoise(t, 0.045f, Envelope.Pluck(0.04f), 0.35f, seed);
                    break;
            }
        }
    }

    private static void Flute(SoundBuffer b, float start, float length, float hz, float gain)
    {
        var envelope = new Envelope(0.04f, 0.25f, 0.7f, 0.18f);
        // The extra time equals the envelope's last value, so the fade comes after the written
        // length; change both together.
        float total = length + 0.18f;
        // t is a fraction of the tone, so t * total is seconds. The vibrato swings five times a
        // second by 0.4 percent, growing to that depth over the first quarter second.
        float Vibrato(float t) => hz * (1f + 0.004f * MathF.Sin(t * total * 2f * MathF.PI * 5f) * MathF.Min(t * total * 4f, 1f));
        b.Tone(start, total, Wave.Sine, Vibrato, envelope, gain);
        // A faint octave above follows the same vibrato, which keeps the two in tune.
        b.Tone(start, total, Wave.Triangle, t => Vibrato(t) * 2f, envelope, gain * 0.12f);
    }

    private static void Pad(SoundBuffer b, float start, float length, float hz, float gain)
    {
        var envelope = new Envelope(0.35f, 0.4f, 0.8f, 0.45f);
        b.Tone(start, length + 0.45f, Wave.Triangle, hz, envelope, gain);
        // The slight detuning makes the two tones beat slowly, about 1.3 times a second at 440 Hz.
        b.Tone(start, length + 0.45f, Wave.Sine, hz * 1.003f, envelope, gain * 0.7f);
    }

    /// <summary>
    /// Ignores the written length: each note rings 0.55 seconds, across nearly two steps of the
    /// title tune, while its overtone dies sooner.
    /// </summary>
    private static void Bell(SoundBuffer b, float start, float length, float hz, float gain)
    {
        b.Tone(start, 0.55f, Wave.Sine, hz, Envelope.Pluck(0.5f), gain);
        b.Tone(start, 0.25f, Wave.Sine, hz * 3f, Envelope.Pluck(0.2f), gain * 0.15f);
    }

    private static void RoundBass(SoundBuffer b, float start, float length, float hz, float gain)
    {
        var envelope = new Envelope(0.01f, 0.3f, 0.6f, 0.12f);
        b.Tone(start, length + 0.12f, Wave.Sine, hz, envelope, gain);
        b.Tone(start, length + 0.12f, Wave.Triangle, hz * 2f, envelope, gain * 0.15f);
    }

    private static void Chip(SoundBuffer b, float start, float length, float hz, float gain)
    {
        var envelope = new Envelope(0.005f, 0.1f, 0.55f, 0.06f);
        // The body stops at 90 percent of the written length and the remaining 0.06 seconds carry
        // the fade.
        b.Tone(start, length * 0.9f + 0.06f, Wave.Square, hz, envelope, gain);
        b.Tone(start, length * 0.9f + 0.06f, Wave.Triangle, hz * 0.5f, envelope, gain * 0.6f);
    }

    /// <summary>
    /// Fixed at 0.12 seconds, well under the 0.214 of a step in Game, so silence follows each
    /// chord.
    /// </summary>
    private static void Stab(SoundBuffer b, float start, float length, float hz, float gain) =>
        b.Tone(start, 0.12f, Wave.Saw, hz, Envelope.Pluck(0.11f), gain);

    /// <summary>
    /// Also ignores the length; 0.2 seconds fits inside a step of Arcade, so neighbouring notes do
    /// not blur.
    /// </summary>
    private static void Arp(SoundBuffer b, float start, float length, float hz, float gain)
    {
        b.Tone(start, 0.2f, Wave.Saw, hz, Envelope.Pluck(0.18f), gain);
        b.Tone(start, 0.2f, Wave.Saw, hz * 1.006f, Envelope.Pluck(0.18f), gain * 0.6f);
    }

    private static void Glass(SoundBuffer b, float start, float length, float hz, float gain)
    {
        var envelope = new Envelope(0.01f, 0.35f, 0.45f, 0.3f);
        b.Tone(start, length + 0.3f, Wave.Sine, hz, envelope, gain);
        // The shimmer two octaves up is a short pluck at the onset, gone long before a held note
        // ends.
        b.Tone(start, length * 0.5f + 0.1f, Wave.Sine, hz * 4f, Envelope.Pluck(0.12f), gain * 0.18f);
    }

    private static void BouncyBass(SoundBuffer b, float start, float length, float hz, float gain)
    {
        var envelope = new Envelope(0.004f, 0.12f, 0.4f, 0.04f);
        // Sounding for 85 percent of the length leaves a gap before the next note, about 0.03
        // seconds in Game, which separates the quick octave jumps.
        b.Tone(start, length * 0.85f, Wave.Triangle, hz, envelope, gain);
        b.Tone(start, length * 0.85f, Wave.Square, hz, envelope, gain * 0.15f);
    }
}
