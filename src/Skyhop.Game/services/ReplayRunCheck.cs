using System.Globalization;
using Skyhop.Game.Art;
using Skyhop.Game.Replays;

namespace Skyhop.Game.Services;

/// <summary>
/// Checks a posted run by playing its replay again headless on the game's own engine: a replay of
/// another build, a cut or damaged file, a run longer than the board takes, or one that does not
/// reach the score it claims is refused with that reason.
/// </summary>
public sealed class ReplayRunCheck(GameAssets? assets = null) : IRunCheck
{
    public RunVerdict Check(ReadOnlySpan<byte> bytes, long frameLimit)
    {
        Replay replay;
        try
        {
            replay = Replay.Read(bytes);
        }
        catch (ReplayFormatException e)
        {
            return RunVerdict.Refused(e.Message);
        }
        if (replay.Steps > frameLimit)
            return RunVerdict.Refused(string.Create(CultureInfo.InvariantCulture,
                $"The run is too long for this board: {replay.Steps} frames, and it takes at most {frameLimit} ({frameLimit / 3600.0:0.#} minutes)."));
        ReplayCheckOutcome outcome = assets is null ? ReplayCheck.Run(replay, frameLimit) : ReplayCheck.Run(replay, frameLimit, assets);
        ReplayResult reached = outcome.Reached;
        if (!outcome.Matches)
            return RunVerdict.Refused(string.Create(CultureInfo.InvariantCulture,
                $"The replay does not reach what it claims: it claims {replay.Claimed.Score} points in {replay.Claimed.Frames} frames, and playing it again gives {reached.Score} points in {reached.Frames}."));
        return new RunVerdict(null, reached.Score, reached.Height, reached.Frames, reached.Won);
    }
}
