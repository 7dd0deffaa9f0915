using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Players;

namespace Skyhop.Game.Levels;

/// <summary>
/// A level's stars, written when the level is won: 1 star for finishing, 2 and 3 for collecting
/// enough hearts on the way. A better run raises the stored count; a poorer one never lowers it.
/// </summary>
public sealed class StarRecord : Behaviour
{
    /// <summary>The level's star key, its grid prefix and label followed by "StarCount".</summary>
    public string starKey = "";
    public int heartsForTwo = 1;
    public int heartsForThree = 2;
    public required myplayer01 hearts;

    /// <summary>The win panel's three star marks, lit for the stars this run earned.</summary>
    public UiImage[] marks = [];
    public Sprite? litStar;
    public Sprite? unlitStar;

    /// <summary>The stars the run so far has earned.</summary>
    public int Earned => Stars(hearts.heart, heartsForTwo, heartsForThree);

    public static int Stars(int hearts, int forTwo, int forThree) =>
        hearts >= forThree ? 3 : hearts >= forTwo ? 2 : 1;

    public void Record()
    {
        int earned = Earned;
        for (int i = 0; i < marks.Length; i++) marks[i].Sprite = i < earned ? litStar : unlitStar;
        var prefs = World.Prefs;
        if (prefs.GetInt(starKey) >= earned) return;
        prefs.SetInt(starKey, earned);
        prefs.Save();
    }
}
