namespace Skyhop.Engine.Timing;

/// <summary>
/// Turns the real time between drawn frames into whole game steps of <see cref="Clock.FixedStep"/>:
/// it adds up the time and hands out the steps owed, at most <see cref="MaxStepsPerFrame"/> a frame.
/// A machine that falls further behind than that loses the rest, so the game slows down rather than
/// jumping ahead. The first frame is owed one step, whatever time it reports (the window's start
/// is no time the game owes), so a game shows its first picture at once.
/// </summary>
public sealed class FixedStep
{
    public const int MaxStepsPerFrame = 4;

    private double _owed;
    private bool _started;

    /// <summary>Steps to run for a frame that followed the last one by <paramref name="realSeconds"/>.</summary>
    public int StepsFor(double realSeconds)
    {
        if (!_started)
        {
            _started = true;
            return 1;
        }
        if (double.IsFinite(realSeconds) && realSeconds > 0) _owed += realSeconds;
        // Steps are counted in whole 1/60 s; a hair of rounding below a whole step still counts as one.
        int steps = (int)Math.Floor(_owed / Clock.FixedStep + 1e-6);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _owed = 0;
            return steps;
        }
        _owed = Math.Max(0, _owed - steps * (double)Clock.FixedStep);
        return steps;
    }
}
