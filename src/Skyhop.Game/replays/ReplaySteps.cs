/*
 * Packs a run's input into a byte array as run-length entries and unpacks it again one step at a
 * time. The recorder hands each frame to the writer, which holds it back while equal frames
 * follow, then writes one entry holding the count and the parts that differ from the entry before.
 * The reader walks those entries during playback, changing one reused frame in place and keeping
 * running totals for the numbers stored as differences. Both sides begin from the same baseline
 * frame, and the order in which the writer puts out the parts must be the order in which the
 * reader takes them.
 */
using System.Numerics;
using Skyhop.Engine.Input;

namespace Skyhop.Game.Replays;

/// <summary>
/// The input of a run, step by step, in few bytes. Steps whose input is the same as the step before
/// are kept once with their count; a changed step keeps only what changed: one byte says which parts
/// follow (held keys, key presses, pointers, tilt, stick, typed text, focus, game-area size, a pad
/// plugged in or out), and
/// numbers are written as differences from the last entry in variable-length integers.
/// </summary>
internal static class ReplaySteps
{
    /// <summary>
    /// Bits of the first byte of parts. Their values are part of the stored form, so a changed
    /// value would make bytes already written read differently.
    /// </summary>
    public const byte HeldKeys = 1;
    public const byte KeyEdges = 2;
    public const byte Pointers = 4;
    public const byte TiltX = 8;
    public const byte Stick = 16;
    public const byte Typing = 32;
    public const byte FocusChange = 64;

    /// <summary>A second byte of rarer parts follows.</summary>
    public const byte More = 128;

    /// <summary>
    /// Bits of the second byte, numbered from 1 again, so they must be tested against that byte and
    /// not the first: 1 means held keys there and the area size here.
    /// </summary>
    public const byte AreaSize = 1;
    public const byte TiltYZ = 2;
    public const byte StickY = 4;
    public const byte Pad = 8;
    /// <summary>
    /// The sum of the second byte's bits, 1 + 2 + 4 + 8. The reader refuses a larger second byte,
    /// so a new part there has to raise this too.
    /// </summary>
    public const byte AllMore = 15;

    public const byte PadConnected = 1;
    public const byte PadConnectionChanged = 2;

    /// <summary>
    /// Bits of the flag byte written for each changed pointer; together they make at most 7, which
    /// the reader checks.
    /// </summary>
    public const byte PointerDown = 1;
    public const byte PointerPressed = 2;
    public const byte PointerMoved = 4;

    /// <summary>
    /// The recorder cuts the game area to this size, 32768, before a step is added, and the reader
    /// refuses anything larger.
    /// </summary>
    public const int LargestArea = 1 << 15;

    /// <summary>
    /// Rounds to whole units before any difference is taken, so the differences add up exactly and
    /// no rounding error builds up over a long run. The sticks use this grain as well.
    /// </summary>
    public static long TiltUnits(float value) => (long)MathF.Round(value * InputFrame.TiltSteps);

    public static long PixelUnits(float value) => (long)MathF.Round(value * InputFrame.PixelSteps);
}

/// <summary>Adds steps to a replay's input as they are played; reuses its buffers, so a step allocates nothing.</summary>
internal sealed class ReplayStepWriter
{
    private readonly ReplayWriter _out = new(64 * 1024);
    private readonly InputFrame _pending = new();
    private readonly InputFrame _last = new();
    /// <summary>
    /// How many steps in a row equal the pending frame and are not yet written; at zero the pending
    /// frame's contents mean nothing.
    /// </summary>
    private long _pendingCount;

    public long Steps { get; private set; }

    /// <summary>
    /// Leaves out the pending steps, so it stands still while the input does not change.
    /// </summary>
    public int Length => _out.Length;

    /// <summary>
    /// The last entry goes back to the baseline because a reader of the new bytes starts there. The
    /// pending frame can keep its old contents, since a count of zero stops them being compared or
    /// written.
    /// </summary>
    public void Clear()
    {
        _out.Clear();
        _pendingCount = 0;
        Steps = 0;
        _last.CopyFrom(Baseline);
    }

    /// <summary>What the first entry is compared with: nothing held, nothing typed, focus on, the reference area.</summary>
    internal static readonly InputFrame Baseline = new();

    public ReplayStepWriter() => Clear();

    /// <summary>
    /// Frames A, A, A, B leave one entry written, A with count 3, and B pending with count 1. The
    /// frame is copied, so the caller may reuse its own.
    /// </summary>
    public void Add(InputFrame step)
    {
        Steps++;
        if (_pendingCount > 0 && step.SameAs(_pending))
        {
            _pendingCount++;
            return;
        }
        // Has to come before the copy, which overwrites the frame this writes.
        Flush();
        _pending.CopyFrom(step);
        _pendingCount = 1;
    }

    /// <summary>The bytes of every step so far, the last run of equal steps included.</summary>
    public byte[] ToArray()
    {
        // Closes the pending run. An equal step added later opens a new entry with no changed
        // parts, which plays back the same.
        Flush();
        return _out.Written.ToArray();
    }

    private void Flush()
    {
        if (_pendingCount == 0) return;
        Write(_pending, _pendingCount);
        // Only after the write, which needs the entry before to find the differences.
        _last.CopyFrom(_pending);
        _pendingCount = 0;
    }

    /// <summary>
    /// Works out both part bytes first, as they lead the entry, then writes the parts in the order
    /// ReadEntry takes them. A part added or moved here must be added or moved there.
    /// </summary>
    private void Write(InputFrame step, long count)
    {
        InputFrame last = _last;
        int changedPointers = 0;
        // One bit for each pointer id: changes to pointers 0 and 2 give 5.
        for (int id = 0; id < step.Pointers.Length; id++)
            if (step.Pointers[id] != last.Pointers[id]) changedPointers |= 1 << id;
        byte parts = 0;
        if (step.KeysHeld != last.KeysHeld) parts |= ReplaySteps.HeldKeys;
        // Compared with zero and not with the last entry, because the reader clears presses and
        // releases at each entry. Typed text and the pad's connection change work the same way.
        if (step.KeysPressed != 0 || step.KeysReleased != 0) parts |= ReplaySteps.KeyEdges;
        if (changedPointers != 0) parts |= ReplaySteps.Pointers;
        if (step.Acceleration.X != last.Acceleration.X) parts |= ReplaySteps.TiltX;
        if (step.Horizontal != last.Horizontal) parts |= ReplaySteps.Stick;
        if (step.TypedCount > 0) parts |= ReplaySteps.Typing;
        if (step.Focus != last.Focus) parts |= ReplaySteps.FocusChange;
        byte more = 0;
        if (step.ScreenWidth != last.ScreenWidth || step.ScreenHeight != last.ScreenHeight) more |= ReplaySteps.AreaSize;
        if (step.Acceleration.Y != last.Acceleration.Y || step.Acceleration.Z != last.Acceleration.Z) more |= ReplaySteps.TiltYZ;
        if (step.StickY != last.StickY) more |= ReplaySteps.StickY;
        if (step.PadConnected != last.PadConnected || step.PadConnectionChanged) more |= ReplaySteps.Pad;
        if (more != 0) parts |= ReplaySteps.More;

        _out.VarUInt((ulong)count);
        _out.Byte(parts);
        if (more != 0) _out.Byte(more);
        if ((parts & ReplaySteps.HeldKeys) != 0) _out.VarUInt(step.KeysHeld);
        if ((parts & ReplaySteps.KeyEdges) != 0)
        {
            _out.VarUInt(step.KeysPressed);
            _out.VarUInt(step.KeysReleased);
        }
        if ((parts & ReplaySteps.Pointers) != 0)
        {
            _out.VarUInt((ulong)changedPointers);
            for (int id = 0; id < step.Pointers.Length; id++)
            {
                if ((changedPointers & (1 << id)) == 0) continue;
                PointerFeed now = step.Pointers[id], before = last.Pointers[id];
                bool moved = now.Position != before.Position;
                _out.Byte((byte)((now.Down ? ReplaySteps.PointerDown : 0) | (now.Pressed ? ReplaySteps.PointerPressed : 0)
                    | (moved ? ReplaySteps.PointerMoved : 0)));
                if (!moved) continue;
                // A pointer going from unit 120 to unit 118 is written as -2.
                _out.VarInt(ReplaySteps.PixelUnits(now.Position.X) - ReplaySteps.PixelUnits(before.Position.X));
                _out.VarInt(ReplaySteps.PixelUnits(now.Position.Y) - ReplaySteps.PixelUnits(before.Position.Y));
            }
        }
        if ((parts & ReplaySteps.TiltX) != 0) _out.VarInt(ReplaySteps.TiltUnits(step.Acceleration.X) - ReplaySteps.TiltUnits(last.Acceleration.X));
        if ((more & ReplaySteps.TiltYZ) != 0)
        {
            _out.VarInt(ReplaySteps.TiltUnits(step.Acceleration.Y) - ReplaySteps.TiltUnits(last.Acceleration.Y));
            _out.VarInt(ReplaySteps.TiltUnits(step.Acceleration.Z) - ReplaySteps.TiltUnits(last.Acceleration.Z));
        }
        if ((parts & ReplaySteps.Stick) != 0) _out.VarInt(ReplaySteps.TiltUnits(step.Horizontal) - ReplaySteps.TiltUnits(last.Horizontal));
        if ((more & ReplaySteps.StickY) != 0) _out.VarInt(ReplaySteps.TiltUnits(step.StickY) - ReplaySteps.TiltUnits(last.StickY));
        if ((more & ReplaySteps.Pad) != 0)
            _out.Byte((byte)((step.PadConnected ? ReplaySteps.PadConnected : 0) | (step.PadConnectionChanged ? ReplaySteps.PadConnectionChanged : 0)));
        if ((parts & ReplaySteps.Typing) != 0)
        {
            _out.VarUInt((ulong)step.TypedCount);
            for (int i = 0; i < step.TypedCount; i++) _out.VarUInt(step.Typed[i]);
        }
        if ((parts & ReplaySteps.FocusChange) != 0) _out.Byte(step.Focus ? (byte)1 : (byte)0);
        // The size is written whole, not as a difference.
        if ((more & ReplaySteps.AreaSize) != 0)
        {
            _out.VarUInt((ulong)step.ScreenWidth);
            _out.VarUInt((ulong)step.ScreenHeight);
        }
    }
}

/// <summary>
/// Plays a replay's input back one step at a time into a frame it reuses. A malformed entry throws a
/// <see cref="ReplayFormatException"/>; <see cref="Replay.Read"/> walks every step once, so a replay
/// that was read never throws here.
/// </summary>
internal sealed class ReplayStepReader
{
    private readonly byte[] _bytes;
    /// <summary>
    /// Where the next entry begins; the steps still to be served from the current entry are counted
    /// separately below.
    /// </summary>
    private int _position;
    private long _left;
    /// <summary>
    /// Running totals in whole units, one for each pointer. Differences are added here and not to
    /// the frame's floats, so the sums stay exact.
    /// </summary>
    private readonly long[] _x = new long[InputState.MaxPointers];
    private readonly long[] _y = new long[InputState.MaxPointers];
    private long _tiltX, _tiltY, _tiltZ, _stick, _stickY;

    public ReplayStepReader(byte[] bytes)
    {
        _bytes = bytes;
        Current.CopyFrom(ReplayStepWriter.Baseline);
    }

    /// <summary>The input of the step last read.</summary>
    public InputFrame Current { get; } = new();

    public long StepsRead { get; private set; }

    public bool AtEnd => _left == 0 && _position >= _bytes.Length;

    /// <summary>Moves to the next step; false when there is none.</summary>
    public bool Next()
    {
        // An entry with count 3 is decoded on the first call; the next two calls only count down
        // and leave the frame as it is, so its key presses and typed text hold for each of the
        // three steps.
        if (_left == 0)
        {
            if (_position >= _bytes.Length) return false;
            ReadEntry();
        }
        _left--;
        StepsRead++;
        return true;
    }

    /// <summary>
    /// Changes the current frame in place, so a part the entry lacks keeps its earlier value unless
    /// it is cleared here. The position and the count are set only at the end, once every part has
    /// passed its checks.
    /// </summary>
    private void ReadEntry()
    {
        var reader = new ReplayReader(_bytes.AsSpan(_position));
        ulong count = reader.VarUInt();
        // A count of zero would take the steps left to -1 in Next, and no further entry would then
        // be read.
        if (count == 0 || count > int.MaxValue) throw new ReplayFormatException(Replay.Damaged);
        byte parts = reader.Byte();
        byte more = (parts & ReplaySteps.More) != 0 ? reader.Byte() : (byte)0;
        if ((parts & ReplaySteps.More) != 0 && (more == 0 || more > ReplaySteps.AllMore)) throw new ReplayFormatException(Replay.Damaged);
        InputFrame frame = Current;
        if ((parts & ReplaySteps.HeldKeys) != 0) frame.KeysHeld = reader.VarUInt();
        // Presses and releases belong to their own entry and must not carry over into the next.
        frame.KeysPressed = 0;
        frame.KeysReleased = 0;
        if ((parts & ReplaySteps.KeyEdges) != 0)
        {
            frame.KeysPressed = reader.VarUInt();
            frame.KeysReleased = reader.VarUInt();
        }
        if ((parts & ReplaySteps.Pointers) != 0)
        {
            ulong changed = reader.VarUInt();
            // At least one pointer must be named, and no bit may lie beyond the last pointer id.
            if (changed >= 1UL << InputState.MaxPointers || changed == 0) throw new ReplayFormatException(Replay.Damaged);
            for (int id = 0; id < InputState.MaxPointers; id++)
            {
                if ((changed & (1UL << id)) == 0) continue;
                byte flags = reader.Byte();
                if (flags > 7) throw new ReplayFormatException(Replay.Damaged);
                if ((flags & ReplaySteps.PointerMoved) != 0)
                {
                    _x[id] = Bounded(_x[id] + reader.VarInt(), PixelLimit);
                    _y[id] = Bounded(_y[id] + reader.VarInt(), PixelLimit);
                }
                // Down and pressed are replaced even when the pointer did not move; its position
                // then comes from the unchanged totals.
                frame.Pointers[id] = new PointerFeed((flags & ReplaySteps.PointerDown) != 0, (flags & ReplaySteps.PointerPressed) != 0,
                    new Vector2(_x[id] / InputFrame.PixelSteps, _y[id] / InputFrame.PixelSteps));
            }
        }
        if ((parts & ReplaySteps.TiltX) != 0 || (more & ReplaySteps.TiltYZ) != 0)
        {
            if ((parts & ReplaySteps.TiltX) != 0) _tiltX = Bounded(_tiltX + reader.VarInt(), TiltLimit);
            if ((more & ReplaySteps.TiltYZ) != 0)
            {
                _tiltY = Bounded(_tiltY + reader.VarInt(), TiltLimit);
                _tiltZ = Bounded(_tiltZ + reader.VarInt(), TiltLimit);
            }
            // Rebuilt from all three totals, so an axis the entry does not mention keeps its
            // value.
            frame.Acceleration = new Vector3(_tiltX / InputFrame.TiltSteps, _tiltY / InputFrame.TiltSteps, _tiltZ / InputFrame.TiltSteps);
        }
        if ((parts & ReplaySteps.Stick) != 0)
        {
            // The limit is one full stick's worth of units, which keeps the result between -1 and
            // 1.
            _stick = Bounded(_stick + reader.VarInt(), (long)InputFrame.TiltSteps);
            frame.Horizontal = _stick / InputFrame.TiltSteps;
        }
        if ((more & ReplaySteps.StickY) != 0)
        {
            _stickY = Bounded(_stickY + reader.VarInt(), (long)InputFrame.TiltSteps);
            frame.StickY = _stickY / InputFrame.TiltSteps;
        }
        frame.PadConnectionChanged = false;
        if ((more & ReplaySteps.Pad) != 0)
        {
            byte pad = reader.Byte();
            if (pad > (ReplaySteps.PadConnected | ReplaySteps.PadConnectionChanged)) throw new ReplayFormatException(Replay.Damaged);
            frame.PadConnected = (pad & ReplaySteps.PadConnected) != 0;
            frame.PadConnectionChanged = (pad & ReplaySteps.PadConnectionChanged) != 0;
        }
        frame.TypedCount = 0;
        if ((parts & ReplaySteps.Typing) != 0)
        {
            ulong typed = reader.VarUInt();
            // Checked before the loop, so the characters stay within the longest text a frame may
            // hold.
            if (typed == 0 || typed > InputFrame.MaxTyped) throw new ReplayFormatException(Replay.Damaged);
            for (int i = 0; i < (int)typed; i++)
            {
                ulong c = reader.VarUInt();
                if (c > char.MaxValue) throw new ReplayFormatException(Replay.Damaged);
                frame.Typed[i] = (char)c;
            }
            frame.TypedCount = (int)typed;
        }
        if ((parts & ReplaySteps.FocusChange) != 0)
        {
            byte focus = reader.Byte();
            if (focus > 1) throw new ReplayFormatException(Replay.Damaged);
            frame.Focus = focus == 1;
        }
        if ((more & ReplaySteps.AreaSize) != 0)
        {
            ulong width = reader.VarUInt(), height = reader.VarUInt();
            // A zero size is refused too: playback divides by the recorded size when it stretches
            // pointers to another window.
            if (width is 0 or > ReplaySteps.LargestArea || height is 0 or > ReplaySteps.LargestArea) throw new ReplayFormatException(Replay.Damaged);
            frame.ScreenWidth = (int)width;
            frame.ScreenHeight = (int)height;
        }
        // The reader started at this entry and not at the start of the array, so its position is
        // the entry's length and is added.
        _position += reader.Position;
        _left = (long)count;
    }

    /// <summary>
    /// Positions may lie up to 100,000 pixels from zero in either direction.
    /// </summary>
    private static readonly long PixelLimit = (long)(100_000 * InputFrame.PixelSteps);
    private static readonly long TiltLimit = (long)(InputFrame.MaxTilt * InputFrame.TiltSteps);

    /// <summary>
    /// Hands the value back when it is within the limit, both ends included, so a total can be
    /// checked and stored in one expression.
    /// </summary>
    private static long Bounded(long value, long limit) =>
        value < -limit || value > limit ? throw new ReplayFormatException(Replay.Damaged) : value;
}
