/*
 * Checks which preference keys ProgressKeys.OnlyGrows answers true for, one key a row. Spelling
 * counts to the letter: bestScore passes and BestScore does not, level02 and level006 pass and
 * level07 does not. A wrong true would hold on to an old, higher value; a wrong false could lose
 * progress to a later save.
 */
using Skyhop.Game.State;

namespace Skyhop.Game.Tests.Run;

public sealed class ProgressKeysTests
{
    // Progress only grows, so where two saves meet these keep the higher value; the others keep the later save.
    [Theory]
    [InlineData("bestScore", true)]
    [InlineData("level02", true)]
    [InlineData("level006", true)]
    [InlineData("level_4", true)]
    [InlineData("level__6", true)]
    [InlineData("level01StarCount", true)]
    [InlineData("level__3StarCount", true)]
    [InlineData("olvanebuttonison", true)]
    [InlineData("kobrinbuttonison", true)]
    [InlineData("pimsybuttonison", true)]
    [InlineData("metTileType0", true)]
    [InlineData("metTileType5", true)]
    [InlineData("metItemType2", true)]
    [InlineData("my_score", false)]
    [InlineData("Vote", false)]
    [InlineData("Tivvo", false)]
    [InlineData("playerName", false)]
    [InlineData("level07", false)]
    [InlineData("BestScore", false)]
    public void Only_the_best_score_unlocks_stars_and_characters_keep_their_highest_value(string key, bool grows) =>
        Assert.Equal(grows, ProgressKeys.OnlyGrows(key));
}
