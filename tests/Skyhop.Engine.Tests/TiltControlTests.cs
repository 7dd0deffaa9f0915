/*
 * Checks how key and stick input become a tilt that ramps towards a full value of 0.1 either way.
 * The control keeps its current tilt between updates, so the tests feed it 60 updates a second
 * through Hold, and successive calls on one control continue the same ramp.
 */
using Skyhop.Engine.Input;

namespace Skyhop.Engine.Tests;

public sealed class TiltControlTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Returns the tilt after the last update; earlier values are dropped.
    /// </summary>
    private static float Hold(TiltControl tilt, float keys, float stick, int frames)
    {
        float value = 0f;
        for (int i = 0; i < frames; i++) value = tilt.Update(keys, stick, Frame);
        return value;
    }

    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(-1f, -0.1f)]
    public void Holding_a_key_ramps_the_tilt_to_a_tenth_within_about_0_15_s(float key, float full)
    {
        var tilt = new TiltControl();

        float first = tilt.Update(key, 0f, Frame);
        Assert.True(MathF.Abs(first) > 0f && MathF.Abs(first) < MathF.Abs(full) / 4f, $"first frame {first}");
        // Three more updates after the first make four, and the six below make ten.
        float afterFourFrames = Hold(tilt, key, 0f, 3);
        Assert.True(MathF.Abs(afterFourFrames) < MathF.Abs(full), "the tilt jumped straight to full");
        Assert.Equal(full, Hold(tilt, key, 0f, 6), 4);      // 10 frames: 0.167 s
        Assert.Equal(full, Hold(tilt, key, 0f, 120), 4);    // and it stays there
    }

    [Fact]
    public void Letting_go_brings_the_tilt_back_to_rest_and_the_other_way_passes_through_it()
    {
        var tilt = new TiltControl();
        Hold(tilt, 1f, 0f, 20);

        Assert.Equal(0f, Hold(tilt, 0f, 0f, 10), 4);
        Hold(tilt, 1f, 0f, 20);
        // Nine frames of the opposite key undo the full tilt and end near rest; the twelve after
        // them reach full on the other side.
        float midway = Hold(tilt, -1f, 0f, 9);
        Assert.InRange(midway, -0.02f, 0.02f);
        Assert.Equal(-0.1f, Hold(tilt, -1f, 0f, 12), 4);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_stick_has_a_dead_zone_and_still_reaches_full(float raw, float value)
    {
        // The rows fit a dead zone of 0.2 with the rest stretched to full: (0.6 - 0.2) / (1 - 0.2)
        // = 0.5. Larger input is cut to 1 and NaN counts as rest.
        Assert.Equal(value, TiltControl.StickValue(raw), 4);
    }

    [Fact]
    public void Key_and_stick_together_never_tilt_past_full()
    {
        var tilt = new TiltControl();

        Assert.Equal(0.1f, Hold(tilt, 1f, 1f, 30), 4);
        // Half stick gives half of full, so Update takes the stick value as it is and applies no
        // dead zone of its own.
        Assert.Equal(0.05f, Hold(new TiltControl(), 0f, 0.5f, 30), 4);
    }
}
