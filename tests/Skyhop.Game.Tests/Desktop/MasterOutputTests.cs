/*
 * Feeds interleaved stereo samples through MasterOutput and checks the result sample by sample.
 * The first two tests build a mix from sound effects and pass it through Mixed, which lets the
 * opening fade finish so that just the limiting, headroom and delay are seen. The fade test drives
 * a stage itself, block by block, because fades are switched between calls to Process. Process
 * works in place and the stage carries its fade and delay from one call to the next, so every run
 * starts with a new stage and a copy of the mix.
 */
using Skyhop.Desktop.Window;
using Skyhop.Engine.Audio;
using Skyhop.Game.Art;

namespace Skyhop.Game.Tests.Desktop;

/// <summary>The mix as the sound device hands it over, through the stage that ends it: sums that round off, and fades.</summary>
public sealed class MasterOutputTests
{
    private const int Channels = 2;

    [Theory]
    [InlineData("jump", "jump")]          // the first landing of a run asks for two at once
    [InlineData("jump", "spring", "collect")]
    [InlineData("fall", "enemy", "heart", "crack")]
    public void Sounds_started_together_never_reach_full_scale_and_are_never_cut_flat(params string[] names)
    {
        float[][] clips = names.Select(Clip).Select(c => c.Samples).ToArray();
        int length = clips.Max(c => c.Length);
        float[] mix = new float[length * Channels];
        foreach (float[] clip in clips)
            for (int i = 0; i < clip.Length; i++)
                for (int c = 0; c < Channels; c++) mix[i * Channels + c] += clip[i];
        // The plain sum may lie above 1, which is what the stage has to tame.
        float loudestSum = mix.Max(Math.Abs);

        float[] output = Mixed(mix, fadeIn: false);

        float loudest = output.Max(Math.Abs);
        Assert.True(loudest <= MasterOutput.Limit + 1e-6f, $"the mix went past the limit: {loudest}");
        // A floor against over-damping: a sum peaking at 1.6 must still come out above 0.5, one
        // peaking at 0.6 above 0.3.
        Assert.True(loudest > 0.5f * Math.Min(loudestSum, 1f), $"the mix was turned down too far: {loudest} of {loudestSum}");
        // Cut flat would be a run of equal samples at the peak.
        for (int i = Channels; i < output.Length; i++)
            Assert.False(Math.Abs(output[i]) > MasterOutput.Limit - 0.05f && output[i] == output[i - Channels], $"a flat top at sample {i / Channels}");
    }

    [Fact]
    public void A_quiet_mix_passes_unchanged_but_for_the_headroom_and_a_short_delay()
    {
        float[] jump = Clip("jump").Samples;
        float[] mix = new float[jump.Length * Channels];
        for (int i = 0; i < jump.Length; i++) mix[i * Channels] = mix[i * Channels + 1] = jump[i] * 0.5f;

        float[] output = Mixed(mix, fadeIn: false);

        int delay = MasterOutput.DelayFrames * Channels;
        // The stage holds back the last DelayFrames frames, so the comparison ends that much
        // before the end of the mix.
        for (int i = 0; i + delay < mix.Length; i++) Assert.Equal(mix[i] * MasterOutput.Headroom, output[i + delay], 1e-6f);
    }

    [Fact]
    public void Sound_fading_out_and_in_again_steps_no_more_than_the_music_itself_and_is_silent_within_a_few_milliseconds()
    {
        AudioClip music = Music.Game();
        float[] mix = new float[music.SampleRate / 2 * Channels]; // half a second in blocks as the device asks
        for (int i = 0; i < mix.Length / Channels; i++) mix[i * Channels] = mix[i * Channels + 1] = music.Samples[music.SampleRate + i];
        // Scaled by the headroom, because the stage turns the music down by that factor and its
        // steps with it.
        float ownStep = LargestStep(mix, 0, mix.Length) * MasterOutput.Headroom;
        var stage = new MasterOutput();
        stage.FadeIn();
        const int Block = 512;
        float[] output = (float[])mix.Clone();
        // Rounded down to a whole block, or the loop below would never meet the exact position.
        // With 48000 samples, 16000 / 1024 gives 15 blocks, so the fade starts at 15360.
        int switchedOff = mix.Length / 3 / (Block * Channels) * Block * Channels;
        int switchedOn = 2 * mix.Length / 3 / (Block * Channels) * Block * Channels;
        int silentAt = -1;
        for (int at = 0; at < output.Length; at += Block * Channels)
        {
            if (at == switchedOff) stage.FadeOut();
            if (at == switchedOn)
            {
                Assert.True(stage.IsSilent, "the sound had not faded out");
                stage.FadeIn();
            }
            stage.Process(output.AsSpan(at, Math.Min(Block * Channels, output.Length - at)), Channels);
            // Keeps the start of the first block after which the stage reports silence, so the
            // measured time is a multiple of the block size.
            if (silentAt < 0 && stage.IsSilent && at >= switchedOff) silentAt = at;
        }

        // The very first samples rise from silence too, as when the sound device opens.
        Assert.True(Math.Abs(output[0]) < 0.01f, $"the start jumps to {output[0]}");
        // A linear fade of a full-scale sound adds up to 1 / FadeFrames per frame; the bound
        // allows twice that on top of the music's own step.
        Assert.True(LargestStep(output, 0, output.Length) <= ownStep + 2f / MasterOutput.FadeFrames, "a click: a step larger than the music's own");
        Assert.InRange(silentAt - switchedOff, 0, 2 * Block * Channels); // silent within about 10 ms, fade and delay
        // Samples already in the delay still come out after the fade, hence the sum of both
        // lengths.
        int heardUntil = switchedOff + (MasterOutput.FadeFrames + MasterOutput.DelayFrames) * Channels;
        Assert.True(output.AsSpan(heardUntil, switchedOn - heardUntil).ToArray().All(s => s == 0f), "sound after the fade");
        // Looks at two successive frames of one channel, since a single sample may be zero where
        // the wave crosses the middle.
        Assert.True(Math.Abs(output[^1]) > 0f || Math.Abs(output[^3]) > 0f, "the music did not come back");
    }

    private static float[] Mixed(float[] mix, bool fadeIn)
    {
        var stage = new MasterOutput();
        stage.FadeIn();
        float[] output = (float[])mix.Clone();
        if (!fadeIn) WarmUp(stage);
        stage.Process(output, Channels);
        return output;
    }

    /// <summary>Runs the stage over silence until its opening fade is done, so what follows is the steady mix.</summary>
    private static void WarmUp(MasterOutput stage) => stage.Process(new float[MasterOutput.FadeFrames * 2 * Channels], Channels);

    /// <summary>
    /// Compares samples one frame apart, so left is measured against left; direct neighbours would
    /// be left against right.
    /// </summary>
    private static float LargestStep(float[] samples, int from, int to)
    {
        float largest = 0f;
        for (int i = from + Channels; i < to; i++) largest = Math.Max(largest, Math.Abs(samples[i] - samples[i - Channels]));
        return largest;
    }

    private static AudioClip Clip(string name) => name switch
    {
        "jump" => SoundEffects.Jump(),
        "spring" => SoundEffects.Spring(),
        "collect" => SoundEffects.Collect(),
        "fall" => SoundEffects.Fall(),
        "enemy" => SoundEffects.Enemy(),
        "heart" => SoundEffects.Heart(),
        "crack" => SoundEffects.Crack(),
        _ => throw new ArgumentException(name),
    };
}
