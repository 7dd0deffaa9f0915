/*
 * Steps a world by 1/60 s at a time to check when a ParticleEffect emits. A timed play ends by
 * itself after its Duration, an untimed one goes on until Stop, and particles already out live on
 * for their Lifetime.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.Tests;

public class ParticleEffectTests
{
    [Fact]
    public void A_timed_play_emits_for_its_duration_then_stops_and_its_particles_fade_out()
    {
        var world = new World();
        var effect = world.CreateEntity("sparkle").Add(new ParticleEffect(64) { Rate = 60f, Duration = 0.5f, Lifetime = 0.3f });
        effect.Play();
        // 20 frames are about 0.33 s, still inside the 0.5 s duration.
        for (int i = 0; i < 20; i++) world.RunFrame(1f / 60f);
        Assert.True(effect.IsPlaying);
        Assert.True(effect.Particles.Length > 5);

        // Now 1 s in all, past the 0.8 s (0.5 + 0.3) at which the last particle is gone.
        for (int i = 0; i < 40; i++) world.RunFrame(1f / 60f);
        Assert.False(effect.IsPlaying);
        Assert.Equal(0, effect.Particles.Length);

        // Playing again starts a fresh duration.
        effect.Play();
        for (int i = 0; i < 10; i++) world.RunFrame(1f / 60f);
        Assert.True(effect.IsPlaying);
        Assert.NotEqual(0, effect.Particles.Length);
    }

    [Fact]
    public void An_untimed_play_streams_until_stopped()
    {
        var world = new World();
        var effect = world.CreateEntity("stream").Add(new ParticleEffect(64) { Rate = 30f, Lifetime = 0.2f });
        effect.Play();
        for (int i = 0; i < 300; i++) world.RunFrame(1f / 60f);
        Assert.True(effect.IsPlaying);
        effect.Stop();
        for (int i = 0; i < 30; i++) world.RunFrame(1f / 60f);
        Assert.Equal(0, effect.Particles.Length);
    }
}
