/*
 * Builds short one-shot clips by synthesis. A method sizes a SoundBuffer in seconds, mixes tones
 * and noise into it at chosen start times, and hands it to Finish, which sets the loudness,
 * softens the ends and makes the clip. Mixing only adds, so layers can go in any order, but a
 * LowPass works on what is already in the buffer and has to follow them. In a sizing run the same
 * calls go through and only the buffer's length counts.
 */
using Skyhop.Engine.Audio;

namespace Skyhop.Game.Art;

/// <summary>The game's short sounds, each synthesised from tones and noise.</summary>
internal static class SoundEffects
{
    private const float Peak = 0.85f;

    /// <summary>
    /// Normalizing makes the gains in a recipe matter only relative to each other. The fades come
    /// after it and can only lower samples, so the result stays within the peak.
    /// </summary>
    private static AudioClip Finish(SoundBuffer b, string name, float peak = Peak)
    {
        b.Normalize(peak);
        b.FadeEdges();
        return b.ToClip(name);
    }

    /// <summary>
    /// Glides by equal ratios, which the ear hears as an even slide: 280 to 820 is about 479 at t =
    /// 0.5, not 550. Both ends must be above zero.
    /// </summary>
    private static float Exp(float from, float to, float t) => from * MathF.Pow(to / from, t);

    /// <summary>A quick rising chirp.</summary>
    public static AudioClip Jump()
    {
        var b = new SoundBuffer(0.2f);
        // The square root puts most of the rise early: a quarter of the way through, the pitch is
        // already halfway up the glide. The sine below follows the same path an octave lower.
        b.Tone(0, 0.2f, Wave.Square, t => Exp(280, 820, MathF.Sqrt(t)), new Envelope(0.005f, 0.17f, 0f, 0.02f), 0.35f);
        b.Tone(0, 0.2f, Wave.Sine, t => Exp(280, 820, MathF.Sqrt(t)) * 0.5f, new Envelope(0.005f, 0.17f, 0f, 0.02f), 0.6f);
        b.LowPass(4000);
        return Finish(b, "sfx_jump");
    }

    /// <summary>The boost: a rushing whoosh under a long rising whistle.</summary>
    public static AudioClip Boost()
    {
        var b = new SoundBuffer(1.4f);
        b.Tone(0, 1.4f, Wave.Sine, t => Exp(320, 1500, t / 1.4f), new Envelope(0.05f, 0.3f, 0.6f, 0.4f), 0.45f);
        // Both ends of this glide are half those of the sine above, so it stays an octave under
        // it.
        b.Tone(0, 1.4f, Wave.Triangle, t => Exp(160, 750, t / 1.4f), new Envelope(0.05f, 0.3f, 0.5f, 0.4f), 0.3f);
        b.Noise(0, 1.4f, new Envelope(0.1f, 0.4f, 0.5f, 0.5f), 0.35f, 1800, 77);
        return Finish(b, "sfx_boost");
    }

    /// <summary>A springy boing: the pitch climbs while it wobbles, the wobble dying away.</summary>
    public static AudioClip Spring()
    {
        const float length = 0.55f;
        var b = new SoundBuffer(length);
        // The climb is over at t = 1/2.2, about 0.25 s in. Multiplying t by length turns it back
        // into seconds, so the wobble runs at 16 Hz; its depth falls from 22% to about 2% by the
        // end.
        float Boing(float t) => Exp(160, 520, MathF.Min(t * 2.2f, 1f)) * (1f + 0.22f * MathF.Sin(t * length * 2f * MathF.PI * 16f) * MathF.Exp(-t * 2.5f));
        b.Tone(0, length, Wave.Triangle, Boing, new Envelope(0.005f, 0.5f, 0.1f, 0.05f), 0.7f);
        b.Tone(0, length, Wave.Sine, t => Boing(t) * 2f, new Envelope(0.005f, 0.3f, 0f, 0.05f), 0.25f);
        return Finish(b, "sfx_spring");
    }

    /// <summary>A dry crack: bursts of filtered noise over a low knock.</summary>
    public static AudioClip Crack()
    {
        var b = new SoundBuffer(0.32f);
        b.Noise(0, 0.09f, Envelope.Pluck(0.08f), 1f, 3500, 11);
        float[] snaps = [0.035f, 0.07f, 0.11f, 0.16f];
        // Each snap is quieter and duller than the one before, with gains 0.7, 0.58, 0.46, 0.34
        // and cutoffs from 2200 down to 1300. Separate seeds keep them from repeating the same
        // noise.
        for (int i = 0; i < snaps.Length; i++)
            b.Noise(snaps[i], 0.05f, Envelope.Pluck(0.04f), 0.7f - i * 0.12f, 2200 - i * 300, 20u + (uint)i);
        b.Noise(0.02f, 0.3f, Envelope.Pluck(0.28f), 0.35f, 600, 31);
        b.Tone(0, 0.14f, Wave.Sine, t => Exp(150, 60, t), Envelope.Pluck(0.13f), 0.6f);
        return Finish(b, "sfx_crack");
    }

    /// <summary>A bright two-note chime, like a little bell.</summary>
    public static AudioClip Collect()
    {
        var b = new SoundBuffer(0.45f);
        Bell(b, 0, 0.45f, NoteTable.Frequency("B5"), 0.6f);
        // Enters while the first note still rings, and 0.08 + 0.37 ends exactly with the buffer.
        Bell(b, 0.08f, 0.37f, NoteTable.Frequency("E6"), 0.7f);
        return Finish(b, "sfx_collect");
    }

    /// <summary>
    /// Adds two overtones that are softer and die sooner than the main note. Their ratios sit just
    /// off 2 and 4, so they shimmer against it instead of fusing.
    /// </summary>
    private static void Bell(SoundBuffer b, float start, float length, float hz, float gain)
    {
        b.Tone(start, length, Wave.Sine, hz, Envelope.Pluck(length * 0.9f), gain);
        b.Tone(start, length * 0.6f, Wave.Sine, hz * 2.01f, Envelope.Pluck(length * 0.5f), gain * 0.3f);
        b.Tone(start, length * 0.3f, Wave.Sine, hz * 3.98f, Envelope.Pluck(length * 0.25f), gain * 0.12f);
    }

    /// <summary>A long falling whistle that ends with a soft thump.</summary>
    public static AudioClip Fall()
    {
        var b = new SoundBuffer(0.9f);
        // The mixed curve falls slowly at first: halfway through it has covered 0.375 of the
        // glide, about 620 Hz.
        b.Tone(0, 0.62f, Wave.Sine, t => Exp(1300, 180, t * t * 0.5f + t * 0.5f) * (1f + 0.01f * MathF.Sin(t * 60f)), new Envelope(0.02f, 0.1f, 0.8f, 0.08f), 0.5f);
        // Starts 0.02 s before the whistle ends, under its release, so no gap is heard.
        b.Tone(0.6f, 0.3f, Wave.Sine, t => Exp(110, 40, t), Envelope.Pluck(0.28f), 1f);
        b.Noise(0.6f, 0.22f, Envelope.Pluck(0.2f), 0.6f, 400, 41);
        return Finish(b, "sfx_fall");
    }

    /// <summary>A happy rising arpeggio for a heart.</summary>
    public static AudioClip Heart()
    {
        var b = new SoundBuffer(0.62f);
        string[] notes = ["C5", "E5", "G5", "C6", "E6"];
        for (int i = 0; i < notes.Length; i++)
        {
            // Later notes are shorter, so they all end together at 0.62 s; the last starts at 0.28
            // and lasts 0.34.
            float start = i * 0.07f, length = 0.62f - start;
            b.Tone(start, length, Wave.Triangle, NoteTable.Frequency(notes[i]), Envelope.Pluck(length * 0.8f), 0.45f);
            b.Tone(start, length, Wave.Sine, NoteTable.Frequency(notes[i]) * 2f, Envelope.Pluck(length * 0.5f), 0.15f);
        }
        return Finish(b, "sound_heart");
    }

    /// <summary>A low buzzy tone sliding down: something hurt.</summary>
    public static AudioClip Enemy()
    {
        const float length = 0.5f;
        var b = new SoundBuffer(length);
        float Buzz(float t) => Exp(240, 70, t) * (1f + 0.04f * MathF.Sin(t * length * 2f * MathF.PI * 22f));
        var envelope = new Envelope(0.01f, 0.2f, 0.6f, 0.15f);
        b.Tone(0, length, Wave.Saw, Buzz, envelope, 0.5f);
        // Tuned 1.3% sharp of the saw, so the two beat against each other, about 3 times a second
        // at 240 Hz.
        b.Tone(0, length, Wave.Square, t => Buzz(t) * 1.013f, envelope, 0.3f);
        b.LowPass(1800);
        return Finish(b, "sound_enemy");
    }

    /// <summary>A short, soft tick.</summary>
    public static AudioClip Click()
    {
        var b = new SoundBuffer(0.05f);
        b.Tone(0, 0.05f, Wave.Sine, t => Exp(1900, 1200, t), Envelope.Pluck(0.03f), 0.6f);
        b.HighNoise(0, 0.012f, Envelope.Pluck(0.01f), 0.5f, 51);
        return Finish(b, "sound_click", 0.5f);
    }
}
