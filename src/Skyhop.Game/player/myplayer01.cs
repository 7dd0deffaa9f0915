using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Input;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Menus;
using Skyhop.Game.Run;

namespace Skyhop.Game.Players;

/// <summary>
/// Steers the character sideways each frame, by taps on the screen halves (touch mode) or by the
/// sideways tilt (tilt mode), keeps it inside the view, counts hearts, sounds power-ups and
/// enemies, and ends the run with the fall sound when the character comes down on the floor.
/// </summary>
public sealed class myplayer01 : Behaviour
{
    public bool touchcontrol;
    public bool tiltcontrol = true;
    public int prooftilt;
    public int prooftouch;
    public int heart;
    public required Label hearttext;
    public required Label hearttext01;
    public required Label gameover_heartcount;
    public required RunManager Game;
    public required Entity jumpBlue;
    public required Entity jumpOrange;
    public required Sprite leftSprite;
    public required Sprite rightSprite;
    public required SoundManager SFXManager;
    public required Body rb;
    public float Addforce = 7.0f;

    private float leftBorder;
    private float rightBorder;
    private Vector3 acc;
    private SpriteRenderer thisRenderer = null!;

    /// <summary>The run was already over at the last frame step, before this frame's contacts.</summary>
    private bool runWasOver;

    /// <summary>Sideways step wanted per frame (world units); only x is ever set.</summary>
    public Vector3 Acc => acc;

    public float LeftBorder => leftBorder;

    public float RightBorder => rightBorder;

    protected override void OnCreated() => World.Clock.TargetFrameRate = 60;

    protected override void OnStarted()
    {
        // The steering chosen in the options menu, when the player chose one.
        if (ControlModes.TryRead(World.Prefs, out bool tilt, out bool touch)) (tiltcontrol, touchcontrol) = (tilt, touch);
        thisRenderer = Entity.Require<SpriteRenderer>();
        (leftBorder, rightBorder) = Steering.Borders(Entity);
    }

    protected override void OnFrame()
    {
        runWasOver = Game.isGameOver;
        bool timeStands = Steering.TimeStands(World);
        if (touchcontrol)
        {
            // A tap on the pause panel is no steering tap.
            if (!timeStands) Touch();
            World.Log.Write("Touch controls are on.............");
        }
        if (tiltcontrol)
        {
            Tilt();
            World.Log.Write("Tilt controls are active..............");
        }
        if (timeStands || Game.isGameOver || Game.isGamePaused) return;

        Vector3 local = Entity.LocalPosition;
        float newX = Steering.StepTowards(local.X, acc.X, World.Clock.Time);
        // The character looks the way it goes, whatever steers it: a tilt (the keyboard's too) sets no
        // sprite of its own, and a tap that the tilt overrules must not leave it looking back.
        if (newX > local.X) thisRenderer.Sprite = rightSprite;
        else if (newX < local.X) thisRenderer.Sprite = leftSprite;
        if (newX < leftBorder) newX = leftBorder;
        else if (newX > rightBorder) newX = rightBorder;
        Entity.LocalPosition = new Vector3(newX, local.Y, 0f);
    }

    /// <summary>A new tap on the right half steers right, on the left half left.</summary>
    public void Touch()
    {
        InputState input = World.Input;
        if (input.TouchCount == 0) return;
        Touch touch = input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began) return;
        int middle = World.Screen.Width / 2;
        if (touch.Position.X > middle)
        {
            acc.X = 0.1f;
            thisRenderer.Sprite = rightSprite;
        }
        else if (touch.Position.X < middle)
        {
            acc.X = -0.1f;
            thisRenderer.Sprite = leftSprite;
        }
    }

    /// <summary>The sideways tilt, in units of gravity, is the step per frame.</summary>
    public void Tilt() => acc = new Vector3(World.Input.Acceleration.X, 0f, 0f);

    public void Touch_control_activate() => ControlModes.ToggleTouch(ref touchcontrol, ref prooftouch, World.Log);

    public void Tilt_control_activate() => ControlModes.ToggleTilt(ref tiltcontrol, ref prooftilt, World.Log);

    public void Right()
    {
        if (Steering.TimeStands(World)) return;
        rb.AddForce(new Vector2(Addforce, 0f));
        thisRenderer.Sprite = rightSprite;
        World.Log.Write("Right button is working....");
    }

    public void left()
    {
        if (Steering.TimeStands(World)) return;
        rb.AddForce(new Vector2(-Addforce, 0f));
        thisRenderer.Sprite = leftSprite;
        World.Log.Write("Left button is working....");
    }

    public void jump(float x) => Jumping.Jump(Entity.Require<Body>(), x, SFXManager);

    public void switchOn(string name) => Jumping.EffectFor(name, jumpBlue, jumpOrange).SetActive(true);

    public void switchOff(string name) => Jumping.EffectFor(name, jumpBlue, jumpOrange).SetActive(false);

    protected override void OnTriggerContact(BoxCollider other)
    {
        Entity entity = other.Entity;
        if (entity.Tag.Contains("my_power_up", StringComparison.Ordinal))
        {
            heart++;
            SFXManager.playpositiveaudio();
            World.Log.Write("Heart is collecting");
            World.Log.Write(NumberText.Of(heart));
            hearttext.SetNumber(heart);
            hearttext01.SetNumber(heart);
            gameover_heartcount.SetNumber(heart);
            World.Log.Write("Positive audio is played....");
        }
        if (entity.Tag.Contains("Enemy", StringComparison.Ordinal)) SFXManager.playnegativeaudio();

        if (entity.Name.Contains("platform", StringComparison.Ordinal))
        {
            Game.player.jump(1.0f);
        }
        else if (Entity.Require<Body>().Velocity.Y <= 0f && entity.Name.Contains("Floor", StringComparison.Ordinal))
        {
            // Only the fall that ends the run sounds; the floor met again after the end is silent.
            if (runWasOver || Game.RescueFromFloor()) return;
            SFXManager.playSFX(4);
            World.Log.Write("MUSIC NUMBER 5 IS PLAYED PROBABLY GAME OVER.....");
            Game.endGame();
        }
    }
}
