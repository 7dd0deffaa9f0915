using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Ui;

namespace Skyhop.Engine.Tests;

/// <summary>
/// A behaviour that writes every hook it hears into a shared journal as "label:hook", and can run
/// a test's own code in any hook.
/// </summary>
public sealed class Probe : Behaviour
{
    public string Label = "probe";
    public List<string> Journal = new();

    /// <summary>Wiring that a builder sets after construction; hooks record what they saw.</summary>
    public string Wiring = "default";

    /// <summary>The hook that throws once, or null.</summary>
    public string? ThrowIn;

    public Action<Probe>? WhenCreated;
    public Action<Probe>? WhenStarted;
    public Action<Probe>? WhenActivated;
    public Action<Probe>? WhenFrame;
    public Action<Probe>? WhenGui;
    public Action<Probe, BoxCollider>? WhenContact;

    public int Started, Frames, Guis, Contacts, PointerDowns;

    public List<BoxCollider> ContactsWith { get; } = new();

    public int Count(string hook) => Journal.Count(line => line == $"{Label}:{hook}");

    protected internal override void OnCreated() { Hear("created"); WhenCreated?.Invoke(this); }

    protected internal override void OnStarted() { Started++; Hear("started"); WhenStarted?.Invoke(this); }

    protected internal override void OnActivated() { Hear("activated"); WhenActivated?.Invoke(this); }

    protected internal override void OnDeactivated() => Hear("deactivated");

    protected internal override void OnFrame() { Frames++; Hear("frame"); WhenFrame?.Invoke(this); }

    protected internal override void OnGui(Gui gui) { Guis++; Hear("gui"); WhenGui?.Invoke(this); }

    protected internal override void OnTriggerContact(BoxCollider other)
    {
        Contacts++;
        ContactsWith.Add(other);
        Hear("contact");
        WhenContact?.Invoke(this, other);
    }

    protected internal override void OnPointerDown() { PointerDowns++; Hear("pointer down"); }

    /// <summary>Routines and delayed calls started from a test's hook code.</summary>
    public Timing.Routine Run(IEnumerator<Timing.RoutineWait?> steps) => StartRoutine(steps);

    public void Later(string name, float seconds, Action action) => Invoke(name, seconds, action);

    public void CancelLater(string name) => CancelInvoke(name);

    public bool IsLater(string name) => IsInvoking(name);

    private void Hear(string hook)
    {
        Journal.Add($"{Label}:{hook}");
        if (ThrowIn != hook) return;
        ThrowIn = null;
        throw new InvalidOperationException($"boom in {hook}");
    }
}

public static class Kit
{
    public const float Frame = 1f / 60f;

    public static void Run(this World world, int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.RunFrame(Frame);
    }

    /// <summary>An entity with a probe that writes to <paramref name="journal"/>.</summary>
    public static Probe AddProbe(this World world, string label, List<string> journal, Vector3 position = default)
    {
        Entity entity = world.CreateEntity(label);
        entity.Position = position;
        return entity.Add(new Probe { Label = label, Journal = journal });
    }

    /// <summary>An entity with a box collider and a probe, at a point in the world.</summary>
    public static Probe AddTrigger(this World world, string label, List<string> journal, Vector2 position, float size = 1f)
    {
        Entity entity = world.CreateEntity(label);
        entity.Position = new Vector3(position, 0f);
        entity.Add(new BoxCollider { Size = new Vector2(size, size) });
        return entity.Add(new Probe { Label = label, Journal = journal });
    }

    /// <summary>Any exception or error line is a fault unless a test expects it.</summary>
    public static void AssertNoErrors(this World world) =>
        Assert.True(world.Log.ErrorCount == 0, "Unexpected errors:\n" + string.Join("\n", world.Log.Errors));

    /// <summary>A press and release of the mouse at a screen point, one frame each.</summary>
    public static void Tap(this World world, Vector2 screenPoint)
    {
        world.Input.SetPointer(0, true, screenPoint);
        world.Run();
        world.Input.SetPointer(0, false, screenPoint);
        world.Run();
    }

    public static void PressKey(this World world, string key)
    {
        world.Input.SetKey(key, true);
        world.Run();
        world.Input.SetKey(key, false);
        world.Run();
    }
}
