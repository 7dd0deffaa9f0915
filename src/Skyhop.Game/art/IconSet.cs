/*
 * Carries the finished icon sprites as one object, so GameAssets can make and keep them as a
 * single asset. IconArt.Draw fills it through the constructor, and the get-only properties hold
 * the same sprites from then on. All gathers them into a new list at each read.
 */
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Art;

/// <summary>The square UI icons, 96 pixels, light glyphs with a dark outline.</summary>
public sealed class IconSet
{
    /// <summary>
    /// Every parameter is a Sprite, so two swapped arguments would still compile; Draw passes them
    /// by name for that reason. A new icon needs a parameter, an assignment, a property and an
    /// entry in All.
    /// </summary>
    internal IconSet(Sprite soundOn, Sprite soundOff, Sprite tilt, Sprite touch, Sprite pause, Sprite play, Sprite restart,
        Sprite home, Sprite back, Sprite @lock, Sprite star, Sprite starEmpty, Sprite trophy, Sprite share, Sprite info,
        Sprite music, Sprite musicOff, Sprite power)
    {
        SoundOn = soundOn; SoundOff = soundOff; Tilt = tilt; Touch = touch; Pause = pause; Play = play; Restart = restart;
        Home = home; Back = back; Lock = @lock; Star = star; StarEmpty = starEmpty; Trophy = trophy; Share = share;
        Info = info; Music = music; MusicOff = musicOff; Power = power;
    }

    public Sprite SoundOn { get; }
    public Sprite SoundOff { get; }
    public Sprite Tilt { get; }
    public Sprite Touch { get; }
    public Sprite Pause { get; }
    public Sprite Play { get; }
    public Sprite Restart { get; }
    public Sprite Home { get; }
    public Sprite Back { get; }
    public Sprite Lock { get; }
    public Sprite Star { get; }
    public Sprite StarEmpty { get; }
    public Sprite Trophy { get; }
    public Sprite Share { get; }
    public Sprite Info { get; }
    public Sprite Music { get; }
    public Sprite MusicOff { get; }

    /// <summary>The power sign of "Quit game".</summary>
    public Sprite Power { get; }

    /// <summary>Every icon, for looking them over together.</summary>
    public IReadOnlyList<Sprite> All =>
        [SoundOn, SoundOff, Tilt, Touch, Pause, Play, Restart, Home, Back, Lock, Star, StarEmpty, Trophy, Share, Info, Music, MusicOff, Power];
}
