namespace Skyhop.Game;

/// <summary>The fixed numbers of the game's scene list; the buttons load scenes by these.</summary>
public static class SceneNumbers
{
    public const int Title = 0;
    public const int Classic = 1;
    public const int TezarLevels = 2;
    public const int OlvaneLevels = 3;
    public const int PimsyLevels = 4;
    public const int KobrinLevels = 5;
    public const int Arcade = 6;
    public const int Daily = 7;

    /// <summary>The leaderboard's scenes, reached from the title; the panel loads by its name "LeaderboardUI".</summary>
    public const int SignIn = 50;
    public const int LeaderboardUI = 51;
}
