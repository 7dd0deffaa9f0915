using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Levels;

/// <summary>One level of a grid as the scene sets it: its button's label and whether the button can be clicked.</summary>
public abstract class LevelGridRecord
{
    public string LevelText = "";
    public bool IsInteractable;
}

/// <summary>A level grid as the summary and tests see it, whichever character it belongs to.</summary>
public interface ILevelGrid
{
    /// <summary>The buttons built so far, in list order.</summary>
    IReadOnlyList<LevelButton> Buttons { get; }
}

/// <summary>
/// What the four characters' grids share: when the scene starts, one button per level under the
/// container, clickable when the scene's record says so or the level's unlock key holds 1, with the
/// level's stars, and a click that loads the level's scene. The managers differ in their key prefix.
/// </summary>
public abstract class LevelGridManager<TLevel> : Behaviour, ILevelGrid where TLevel : LevelGridRecord
{
    public required Entity Spacer;
    public required EntityTemplate levelButton;
    public List<TLevel> LevelList = new();

    private readonly List<LevelButton> _buttons = new(6);

    /// <summary>Put in front of every label to form its unlock key, star key and scene name.</summary>
    protected abstract string Prefix { get; }

    public IReadOnlyList<LevelButton> Buttons => _buttons;

    protected override void OnStarted() => FillList();

    public void FillList()
    {
        string prefix = Prefix;
        foreach (TLevel level in LevelList)
        {
            Entity clone = World.Instantiate(levelButton, Vector3.Zero);
            LevelButton levelButtonOfClone = clone.Require<LevelButton>();
            Label label = levelButtonOfClone.LevelText;
            label.Text = level.LevelText;

            string unlockKey = prefix + label.Text;
            if (World.Prefs.GetInt(unlockKey) == 1)
            {
                level.IsInteractable = true;
                World.Log.Write(unlockKey + "is unlocked");
            }
            Button button = clone.Require<Button>();
            button.Clickable = level.IsInteractable;
            // The label is read at the moment of the click, not when the button was built.
            button.AddClickHandler(() => loadLevels(prefix + label.Text));

            string starKey = unlockKey + "StarCount";
            if (World.Prefs.GetInt(starKey) == 3)
            {
                levelButtonOfClone.star1.SetActive(false);
                levelButtonOfClone.star2.SetActive(false);
                levelButtonOfClone.star3.SetActive(false);
            }
            if (World.Prefs.GetInt(starKey) == 2)
            {
                levelButtonOfClone.star1.SetActive(false);
                levelButtonOfClone.star2.SetActive(false);
            }
            if (World.Prefs.GetInt(starKey) == 1) levelButtonOfClone.star1.SetActive(false);

            clone.SetParent(Spacer);
            _buttons.Add(levelButtonOfClone);
        }
    }

    private void loadLevels(string value) => World.Scenes.Load(value);

    /// <summary>Wipes all progress; kept for a maintainer's reset, nothing in the game calls it.</summary>
    private void DeleteAll() => World.Prefs.DeleteAll();
}
