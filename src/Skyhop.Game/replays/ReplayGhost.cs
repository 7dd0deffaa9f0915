using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Art;
using Skyhop.Game.Run;
using Skyhop.Game.Language;

namespace Skyhop.Game.Replays;

/// <summary>
/// A faint copy of the character that climbs the player's best run of this scene beside them, with
/// that run's height and score. The best run plays in a world of its own that is never drawn, stepped
/// once for each step of the player's climb: both runs start when their player pressed Play, and a
/// pause in the best run is passed over, so the two climb side by side. Only the ghost's picture and
/// labels live in the player's world; nothing there collides with it, and a step allocates nothing.
/// </summary>
public sealed class ReplayGhost : Behaviour
{
    /// <summary>Steps the best run may run ahead in one frame to get past its own start panel or pause.</summary>
    public const int CatchUpSteps = 600;

    public required Replay best;
    public required GameAssets art;
    public required RunManager game;
    public required SpriteRenderer look;
    public required Label scoreText;
    public required Label heightText;

    private ReplayPlayback? _ghost;
    private RunManager? _ghostRun;
    private Entity? _ghostCharacter;
    private SpriteRenderer? _ghostLook;
    private ClimbRecord? _ghostClimb;
    private bool _climbing;
    private int _shownScore = -1;
    private int _shownHeight = int.MinValue;

    /// <summary>The best run's world: nobody sees it.</summary>
    public World? GhostWorld => _ghost?.World;

    protected override void OnStarted()
    {
        _ghost = ReplayPlayback.Start(best, art);
        _ghostRun = RunManager.FindIn(_ghost.World);
        _ghostCharacter = _ghostRun?.player.Entity;
        _ghostLook = _ghostCharacter?.Get<SpriteRenderer>();
        _ghostClimb = _ghostCharacter?.Get<ClimbRecord>();
        Show(false);
    }

    protected override void OnFrame()
    {
        if (_ghost is not { } ghost || _ghostRun is not { } run || _ghostCharacter is not { } character) return;
        // The ghost waits for the player's Play, and stands still while the player's run is paused or over.
        if (game.isGamePaused || game.isGameOver || World.Clock.FrameTime <= 0f)
        {
            if (!_climbing) Show(false);
            return;
        }
        if (!_climbing)
        {
            _climbing = true;
            for (int i = 0; i < CatchUpSteps && !ghost.Done && run.isGamePaused; i++) Step(ghost);
        }
        if (!ghost.Done) Step(ghost);
        for (int i = 0; i < CatchUpSteps && !ghost.Done && (run.isGamePaused || ghost.World.Clock.TimeScale <= 0f) && !run.isGameOver; i++) Step(ghost);

        Show(character.ActiveInHierarchy);
        Entity.Position = character.Position with { Z = character.Position.Z + 0.01f };
        if (_ghostLook is { } ghostLook)
        {
            look.Sprite = ghostLook.Sprite;
            look.FlipX = ghostLook.FlipX;
        }
        if (World.MainCamera is { } camera)
        {
            Vector2 at = camera.WorldToScreenPoint(character.Position) / World.Screen.UiScale;
            scoreText.Rect = new RectF(at.X - 80f, at.Y - 92f, 160f, 26f);
            heightText.Rect = new RectF(at.X - 80f, at.Y - 68f, 160f, 24f);
        }
        int score = run.score;
        float highest = _ghostClimb is { } climb && !float.IsNegativeInfinity(climb.Highest) ? climb.Highest : character.Position.Y;
        int height = (int)MathF.Floor(highest);
        if (score != _shownScore) scoreText.SetNumber(_shownScore = score, Words.Of(World)["Ghost "]);
        if (height != _shownHeight) heightText.SetNumber(_shownHeight = height, Words.Of(World)["Height "]);
    }

    private static void Step(ReplayPlayback ghost)
    {
        ghost.BeforeStep();
        ghost.World.RunFrame(ReplayCheck.StepSeconds);
        ghost.AfterStep();
    }

    private void Show(bool shown)
    {
        look.Visible = shown;
        scoreText.Entity.SetActive(shown);
        heightText.Entity.SetActive(shown);
    }

    /// <summary>Whether the stored switch shows a ghost (it does until the player turns it off).</summary>
    public static bool IsOn(Engine.Storage.PreferenceStore prefs) => prefs.GetInt(ReplayLibrary.GhostKey, 1) != 0;
}
