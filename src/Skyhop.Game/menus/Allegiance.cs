using Skyhop.Engine.Core;

namespace Skyhop.Game.Menus;

/// <summary>The vote: "Zubo", "Welmar" or "NA" under "Vote".</summary>
public sealed class Allegiance : Behaviour
{
    public const string VoteKey = "Vote";

    public void SetAllegiance(int choice) =>
        World.Prefs.SetString(VoteKey, choice switch { 0 => "Zubo", 1 => "Welmar", _ => "NA" });
}
