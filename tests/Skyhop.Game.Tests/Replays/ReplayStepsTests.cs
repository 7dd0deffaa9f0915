/*
 * Checks that the encoding of a replay's steps loses nothing. One InputFrame is altered in about a
 * quarter of 3000 rounds and handed to ReplayStepWriter in each of them, so runs of equal steps
 * occur as well as changes. ReplayStepReader then has to give back the same sequence, compared
 * with copies taken at writing. The seeds are fixed, so a failure can be repeated.
 */
using System.Numerics;
using Skyhop.Engine.Input;
using Skyhop.Game.Replays;

namespace Skyhop.Game.Tests.Replays;

public sealed class ReplayStepsTests
{
    /// <summary>
    /// Steps that change every part of the input now and then (keys, edges, every pointer, tilt on
    /// each axis, the stick on each axis, typing, focus, the area's size, a pad plugged in or out) and repeat in between: every one reads
    /// back exactly as it was written.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_part_of_a_step_reads_back_exactly_as_written(int seed)
    {
        var random = new Random(seed);
        var writer = new ReplayStepWriter();
        var written = new List<InputFrame>();
        var step = new InputFrame();
        for (int i = 0; i < 3000; i++)
        {
            if (random.Next(4) == 0) Change(step, random);
            // The step is changed in place from round to round, so the list needs a copy;
            // otherwise all its entries would show the final state.
            var copy = new InputFrame();
            copy.CopyFrom(step);
            written.Add(copy);
            writer.Add(step);
            // A press or a typed letter belongs to one step.
            step.KeysPressed = step.KeysReleased = 0;
            step.TypedCount = 0;
            step.PadConnectionChanged = false;
        }

        var reader = new ReplayStepReader(writer.ToArray());
        foreach (InputFrame expected in written)
        {
            Assert.True(reader.Next());
            Assert.True(expected.SameAs(reader.Current), $"step {reader.StepsRead} read back otherwise");
        }
        // The reader must stop after the last step and not make up another.
        Assert.False(reader.Next());
        Assert.Equal(written.Count, writer.Steps);
    }

    /// <summary>
    /// Alters one part of the step. Positions and tilts are rounded first, because the test
    /// compares exactly and raw random floats carry finer digits.
    /// </summary>
    private static void Change(InputFrame step, Random random)
    {
        switch (random.Next(11))
        {
            // The mask keeps one bit for each recorded key: with 3 keys it would be 7, bits 0 to
            // 2.
            case 0: step.KeysHeld = (ulong)random.NextInt64() & ((1UL << InputState.RecordedKeys.Count) - 1); break;
            case 1:
                step.KeysPressed = 1UL << random.Next(InputState.RecordedKeys.Count);
                step.KeysReleased = 1UL << random.Next(InputState.RecordedKeys.Count);
                break;
            case 2:
                int id = random.Next(InputState.MaxPointers);
                var at = new Vector2(InputFrame.RoundPixel(random.NextSingle() * 1080f), InputFrame.RoundPixel(random.NextSingle() * 1920f - 10f));
                step.Pointers[id] = new PointerFeed(random.Next(2) == 0, random.Next(2) == 0, at);
                break;
            case 3: step.Acceleration = step.Acceleration with { X = InputFrame.RoundTilt(random.NextSingle() * 0.2f - 0.1f) }; break;
            case 4: step.Acceleration = new Vector3(step.Acceleration.X, InputFrame.RoundTilt(random.NextSingle() - 0.5f), InputFrame.RoundTilt(-random.NextSingle())); break;
            case 5: step.Horizontal = InputFrame.RoundTilt(random.NextSingle() * 2f - 1f); break;
            case 6:
                step.TypedCount = 1 + random.Next(5);
                for (int c = 0; c < step.TypedCount; c++) step.Typed[c] = (char)random.Next(32, 0x3000);
                break;
            case 7: step.Focus = !step.Focus; break;
            case 8: step.StickY = InputFrame.RoundTilt(random.NextSingle() * 2f - 1f); break;
            case 9:
                step.PadConnected = !step.PadConnected;
                // One time in three the pad's state changes without the change flag, so the two
                // must be stored independently.
                step.PadConnectionChanged = random.Next(3) > 0;
                break;
            // Next(11) gives 0 to 10, so only 10 arrives here.
            default:
                step.ScreenWidth = 1 + random.Next(4000);
                step.ScreenHeight = 1 + random.Next(4000);
                break;
        }
    }
}
