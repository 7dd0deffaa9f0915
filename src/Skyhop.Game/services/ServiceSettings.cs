namespace Skyhop.Game.Services;

/// <summary>
/// What a deployment of the game sets for the outside world: the leaderboard's id and the
/// addresses behind the rate, more-games and privacy buttons. Everything that reaches outside
/// the game reads its address here.
/// </summary>
public static class ServiceSettings
{
    /// <summary>The id of the game's one leaderboard on whichever board the player plays on.</summary>
    public const string LeaderboardId = "skyhop_best_climb";

    /// <summary>The game's application id in the store.</summary>
    public const string ApplicationId = "games.skyhop.climb";

    /// <summary>The maker's numeric developer id in the store.</summary>
    public const string DeveloperId = "6120458830193384127";

    public const string StoreSite = "https://play.google.com";

    /// <summary>The maker's site, where docs/privacy.md of this repository is published.</summary>
    public const string MakerSite = "https://skyhop.games";

    public const string StorePage = StoreSite + "/store/apps/details?id=" + ApplicationId;

    /// <summary>The store's app-details page without an application id: what the share text is when a scene sets none.</summary>
    public const string StorePageWithoutId = StoreSite + "/store/apps/details?id=";

    public const string DeveloperPage = StoreSite + "/store/apps/dev?id=" + DeveloperId;

    public const string PrivacyPolicyPage = MakerSite + "/privacy";
}
