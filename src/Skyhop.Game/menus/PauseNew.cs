using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>
/// The pause panel of a run: pausing stops the game's time (the clock, frame time and physics)
/// while frames, the GUI and clicks go on. Entities tagged "ShowOnPause" that were active at the
/// start are shown and hidden with it.
/// </summary>
public sealed class PauseNew : Behaviour
{
    public const string ShowOnPauseTag = "ShowOnPause";

    private Entity[] pauseObjects = [];

    public Panel pausenew = null!;

    /// <summary>The entities shown and hidden with the pause, fixed at the start.</summary>
    public IReadOnlyList<Entity> PauseObjects => pauseObjects;

    protected override void OnStarted()
    {
        pausenew.Hide();
        World.Clock.TimeScale = 1f;
        var found = new List<Entity>();
        World.FindAllWithTag(ShowOnPauseTag, found);
        pauseObjects = found.ToArray();
        hidePaused();
    }

    public void Pause()
    {
        pausenew.Show();
        Toggle(showWhenStopping: true, log: true);
    }

    public void resume()
    {
        pausenew.Hide();
        Toggle(showWhenStopping: false, log: true);
    }

    public void pauseControl() => Toggle(showWhenStopping: true, log: false);

    public void showPaused()
    {
        for (int i = 0; i < pauseObjects.Length; i++) pauseObjects[i].SetActive(true);
    }

    public void hidePaused()
    {
        for (int i = 0; i < pauseObjects.Length; i++) pauseObjects[i].SetActive(false);
    }

    public void Reload() => World.Scenes.Load(World.Scenes.CurrentName);

    public void LoadLevel(int level) => World.Scenes.Load(level);

    /// <summary>Stops time when it runs and starts it when it stands; other time scales are left alone.</summary>
    private void Toggle(bool showWhenStopping, bool log)
    {
        float scale = World.Clock.TimeScale;
        if (scale == 1f)
        {
            World.Clock.TimeScale = 0f;
            if (showWhenStopping) showPaused();
            else hidePaused();
        }
        else if (scale == 0f)
        {
            if (log) World.Log.Write("high");
            World.Clock.TimeScale = 1f;
            if (showWhenStopping) hidePaused();
            else showPaused();
        }
    }
}
