/*
 * Judges the generated sound effects and music by measuring their samples, with no listening
 * involved. Loudness comes from Rms, tone from BandProfile and rhythm from Onsets, and the
 * thresholds in the tests apply to those figures. The clips come from the shared test assets, and
 * AllClips fixes the order in which they are compared, here and in the sprite tests that generate
 * everything twice.
 */
using Skyhop.Engine.Audio;
using Skyhop.Game.Art;
using Skyhop.Game.Tests.Support;

namespace Skyhop.Game.Tests.Art;

public class SoundArtTests
{
    private static readonly GameAssets Art = TestAssets.Shared;

    /// <summary>
    /// The order matters to callers that pair two sets of clips by position.
    /// </summary>
    internal static AudioClip[] AllClips(GameAssets a) =>
        [.. a.Sfx, a.HeartSound, a.EnemySound, a.ButtonClick, a.TitleMusic, a.GameMusic, a.ArcadeMusic];

    [Fact]
    public void Every_clip_is_audible_stays_below_full_scale_and_starts_and_ends_quietly()
    {
        Assert.Equal(5, Art.Sfx.Length);
        foreach (AudioClip clip in AllClips(Art))
        {
            Assert.Equal(22050, clip.SampleRate);
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.True(peak < 0.9f, $"{clip.Name} peaks at {peak}");
            Assert.True(Rms(clip.Samples) > 0.02f, $"{clip.Name} is silent");
            // Music is exempt from the quiet edges and the short length, because it loops and has
            // its own test for the seam.
            bool music = clip == Art.TitleMusic || clip == Art.GameMusic || clip == Art.ArcadeMusic;
            if (!music)
            {
                Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, $"{clip.Name} clicks at an edge");
                Assert.InRange(clip.Length, 0.02f, 1.5f);
            }
        }
    }

    [Fact]
    public void Every_clip_sounds_different_from_every_other()
    {
        AudioClip[] clips = AllClips(Art);
        float[][] profiles = clips.Select(c => BandProfile(c.Samples)).ToArray();
        for (int a = 0; a < clips.Length; a++)
            for (int b = a + 1; b < clips.Length; b++)
            {
                // A length difference above 0.03 seconds is enough to tell two clips apart; the
                // bands decide only between clips of nearly equal length.
                bool lengthDiffers = MathF.Abs(clips[a].Length - clips[b].Length) > 0.03f;
                float bandDifference = profiles[a].Zip(profiles[b], (x, y) => MathF.Abs(x - y)).Sum();
                Assert.True(lengthDiffers || bandDifference > 0.15f, $"{clips[a].Name} and {clips[b].Name} sound alike");
            }
    }

    [Theory]
    [InlineData("title")]
    [InlineData("game")]
    [InlineData("arcade")]
    public void Music_loops_for_ten_to_twenty_seconds_without_a_jump_at_the_seam(string which)
    {
        AudioClip music = which switch { "title" => Art.TitleMusic, "game" => Art.GameMusic, _ => Art.ArcadeMusic };
        Assert.InRange(music.Length, 10f, 20f);
        float[] s = music.Samples;
        // Across the seam the wave moves no more than it does just before it, as if the clip went on.
        float before = 0f;
        // Takes the largest of the last 64 steps between neighbouring samples, which sets the
        // scale for the seam: if it is 0.04, the seam may jump by up to 0.06.
        for (int i = s.Length - 64; i < s.Length; i++) before = MathF.Max(before, MathF.Abs(s[i] - s[i - 1]));
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= before * 1.5f, $"the seam jumps by {seam}, steps before it are at most {before}");
        // Music is playing on both sides of the seam, not fading out and in.
        Assert.True(Rms(s.AsSpan(0, 2205)) > 0.01f && Rms(s.AsSpan(s.Length - 2205)) > 0.01f);
    }

    [Fact]
    public void Game_music_is_livelier_than_title_music()
    {
        Assert.True(Onsets(Art.GameMusic) > Onsets(Art.TitleMusic) * 1.3f);
    }

    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float x in samples) sum += x * x;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>How the energy spreads over six bands (from a bank of one-pole low-passes), summing to 1.</summary>
    private static float[] BandProfile(float[] samples)
    {
        float[] cutoffs = [150, 400, 1000, 2500, 6000];
        var energy = new double[cutoffs.Length + 1];
        var state = new float[cutoffs.Length];
        // Smoothing factor of a one-pole low-pass at each cutoff: about 0.04 for 150 Hz, which
        // follows the wave slowly, and about 0.82 for 6000 Hz, which follows it closely.
        var k = cutoffs.Select(f => 1f - MathF.Exp(-2f * MathF.PI * f / 22050f)).ToArray();
        foreach (float x in samples)
        {
            float below = 0f;
            for (int i = 0; i < cutoffs.Length; i++)
            {
                state[i] += k[i] * (x - state[i]);
                // What this low-pass lets through beyond the one before it is the band between the
                // two cutoffs, so the cutoffs must stay in rising order.
                float band = state[i] - below;
                energy[i] += band * band;
                below = state[i];
            }
            // The remainder above the highest cutoff goes to the sixth band.
            energy[^1] += (x - below) * (x - below);
        }
        double total = energy.Sum();
        return energy.Select(e => (float)(e / total)).ToArray();
    }

    /// <summary>Onsets a second: moments the short-term loudness jumps up.</summary>
    private static float Onsets(AudioClip clip)
    {
        // 441 samples are 20 milliseconds at 22050 samples a second; a shorter remainder at the
        // end is not measured.
        const int window = 441;
        int count = 0;
        float previous = 0f;
        for (int start = 0; start + window <= clip.Samples.Length; start += window)
        {
            float level = Rms(clip.Samples.AsSpan(start, window));
            // Levels of 0.05, 0.08 and 0.09 count the 0.08, being above 0.07, but not the 0.09,
            // which would have to pass 0.112. The floor of 0.03 keeps faint noise from counting.
            if (level > previous * 1.4f && level > 0.03f) count++;
            previous = level;
        }
        return count / clip.Length;
    }
}
