using System.IO.Compression;
using System.Numerics;
using Skyhop.Engine.Input;
using Skyhop.Engine.Timing;

namespace Skyhop.Game.Replays;

/// <summary>
/// One run as input, not state: which game and build recorded it, the scene, the seed, the settings
/// that change play, where the clock and the input stood when the scene loaded and the player's key
/// bindings then (the steps hold keys, and the bindings say what they do), then the input of
/// every 1/60 s step, a fingerprint of the run every <see cref="CheckpointSteps"/> steps, and the
/// end the recorder saw. A checksum closes the file.
/// </summary>
public sealed class Replay
{
    public const int CurrentFormatVersion = 3;

    /// <summary>Steps between two fingerprints of the run: a replay that parts from its run says where, to within these.</summary>
    public const int CheckpointSteps = 30;

    public const string Damaged = "The replay is damaged: its contents do not add up (checksum or layout).";
    public const string Empty = "The file is empty, so it is not a replay.";
    public const string NotAReplay = "The file is not a Skyhop replay.";

    /// <summary>Hours of play take a megabyte or two; a file far bigger than this is not a replay, and is not read.</summary>
    public const long LargestFileBytes = 64L * 1024 * 1024;

    private static ReadOnlySpan<byte> Magic => "SKYHOPRP"u8;

    private const int LongestText = 200;
    /// <summary>
    /// The most the steps may unpack to: an hour of every input changing every step is a few
    /// megabytes. A file that claims more is refused before anything that size is made.
    /// </summary>
    private const int LongestStepBytes = 16 * 1024 * 1024;

    internal Replay(string gameVersion, string buildId, string sceneName, ulong seed, int controlMode, int steering,
        ClockReading start, InputCarry carry, long steps, ReplayResult claimed, uint[] checkpoints, byte[] stepBytes,
        int formatVersion = CurrentFormatVersion, Assist.Assists? assists = null, string day = "", string[][]? bindings = null)
    {
        FormatVersion = formatVersion;
        Assists = assists ?? Assist.Assists.None;
        Day = day;
        GameVersion = gameVersion;
        BuildId = buildId;
        SceneName = sceneName;
        Seed = seed;
        ControlMode = controlMode;
        Steering = steering;
        Start = start;
        Carry = carry;
        Steps = steps;
        Claimed = claimed;
        Checkpoints = checkpoints;
        StepBytes = stepBytes;
        Bindings = bindings ?? new InputBindings().Copy();
    }

    public int FormatVersion { get; }
    public string GameVersion { get; }
    public string BuildId { get; }
    public string SceneName { get; }
    public ulong Seed { get; }

    /// <summary>The stored "controlMode" when the run began (0 tilt, 1 screen halves), or -1 when none was stored.</summary>
    public int ControlMode { get; }

    /// <summary>The arcade's steering choice the run ended with (0 arcade tilt, 1 wrapping tilt, 2 buttons), or -1 outside the arcade.</summary>
    public int Steering { get; }

    /// <summary>The helps the run climbed with (its game speed among them); a board keeps assisted runs apart.</summary>
    public Assist.Assists Assists { get; }

    /// <summary>The day of a daily climb ("yyyy-MM-dd", UTC), whose tower it climbed; empty for any other run.</summary>
    public string Day { get; }

    /// <summary>The clock when the scene loaded: the game's behaviours read the time, so a replay starts from the same.</summary>
    public ClockReading Start { get; }

    /// <summary>What the input held over from before the scene loaded (a pointer still down from the click that started it).</summary>
    public InputCarry Carry { get; }

    /// <summary>The 1/60 s steps of the run.</summary>
    public long Steps { get; }

    public ReplayResult Claimed { get; }

    /// <summary>The keys of each of <see cref="InputBindings.ButtonNames"/>, in that order, as the player had them bound.</summary>
    public string[][] Bindings { get; }

    /// <summary>The run's fingerprint after every <see cref="CheckpointSteps"/> steps.</summary>
    internal uint[] Checkpoints { get; }

    internal byte[] StepBytes { get; }

    /// <summary>Reads a replay; throws <see cref="ReplayFormatException"/> with the one-line reason when the bytes are not one this game can play.</summary>
    public static Replay Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) throw new ReplayFormatException(Empty);
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFormatException(NotAReplay);
        var reader = new ReplayReader(bytes[Magic.Length..]);
        int version = reader.Int32();
        if (version != CurrentFormatVersion)
            throw new ReplayFormatException($"The replay is in format {version}, which this build of the game does not read (it reads format {CurrentFormatVersion}).");
        string gameVersion = reader.Text(LongestText);
        string buildId = reader.Text(LongestText);
        string scene = reader.Text(LongestText);
        ulong seed = reader.UInt64();
        int controlMode = reader.Int32();
        int steering = reader.Int32();
        int speed = reader.Int32();
        byte assistFlags = reader.Byte();
        string day = reader.Text(LongestText);
        var start = new ClockReading(reader.Double(), reader.Double(), reader.Single(), reader.Int64());
        InputCarry carry = ReadCarry(ref reader);
        string[][] bindings = ReadBindings(ref reader);
        long steps = reader.Int64();
        var claimed = new ReplayResult(reader.Int32(), reader.Single(), reader.Int64(), reader.Byte() == 1, reader.Byte() == 1);
        ulong checkpointCount = reader.VarUInt();
        if (checkpointCount > (ulong)reader.Remaining / 4) throw new ReplayFormatException(ReplayReader.CutShort);
        var checkpoints = new uint[checkpointCount];
        for (int i = 0; i < checkpoints.Length; i++) checkpoints[i] = (uint)reader.Int32();
        ulong stepLength = reader.VarUInt();
        ulong packedLength = reader.VarUInt();
        if (stepLength > LongestStepBytes || packedLength > LongestStepBytes) throw new ReplayFormatException(Damaged);
        ReadOnlySpan<byte> packed = reader.Bytes((int)packedLength);
        int checkedLength = Magic.Length + reader.Position;
        ulong checksum = reader.UInt64();
        if (!reader.AtEnd || checksum != Checksum(bytes[..checkedLength])) throw new ReplayFormatException(Damaged);
        byte[] stepBytes = Unpack(packed, (int)stepLength);

        if (buildId != ReplayBuild.Current)
            throw new ReplayFormatException($"The replay was recorded by another build of the game (version {Quoted(gameVersion)}, build {Quoted(buildId)}); this is build {ReplayBuild.Current}, so it would not play the same.");
        if (!SkyhopGame.IsRunScene(scene))
            throw new ReplayFormatException($"The replay names a scene that is not a run of this game: {Quoted(scene)}.");
        if (steps < 0 || claimed.Frames != steps || (ulong)checkpoints.Length != (ulong)(steps / CheckpointSteps)
            || controlMode is < -1 or > 1 || steering is < -1 or > 2 || !float.IsFinite(start.TimeScale) || !double.IsFinite(start.Time)
            || !Assist.Assists.IsOfferedSpeed(speed) || assistFlags > 3 || (day.Length > 0) != (scene == Daily.DailyClimb.SceneName)
            || (day.Length > 0 && Daily.DailyClimb.ParseDay(day) is null))
            throw new ReplayFormatException(Damaged);
        var replay = new Replay(gameVersion, buildId, scene, seed, controlMode, steering, start, carry, steps, claimed, checkpoints, stepBytes, version,
            Assist.Assists.FromStored(speed, assistFlags), day, bindings);
        var walk = new ReplayStepReader(stepBytes);
        while (walk.Next()) { }
        if (walk.StepsRead != steps) throw new ReplayFormatException(Damaged);
        return replay;
    }

    public byte[] ToBytes()
    {
        var writer = new ReplayWriter(256 + StepBytes.Length + Checkpoints.Length * 4);
        writer.Bytes(Magic);
        writer.Int32(FormatVersion);
        writer.Text(GameVersion);
        writer.Text(BuildId);
        writer.Text(SceneName);
        writer.UInt64(Seed);
        writer.Int32(ControlMode);
        writer.Int32(Steering);
        writer.Int32(Assists.SpeedPercent);
        writer.Byte(Assists.Flags);
        writer.Text(Day);
        writer.Double(Start.Time);
        writer.Double(Start.UnscaledTime);
        writer.Single(Start.TimeScale);
        writer.Int64(Start.FrameCount);
        WriteCarry(writer, Carry);
        WriteBindings(writer, Bindings);
        writer.Int64(Steps);
        writer.Int32(Claimed.Score);
        writer.Single(Claimed.Height);
        writer.Int64(Claimed.Frames);
        writer.Byte(Claimed.Won ? (byte)1 : (byte)0);
        writer.Byte(Claimed.GameOver ? (byte)1 : (byte)0);
        writer.VarUInt((ulong)Checkpoints.Length);
        foreach (uint checkpoint in Checkpoints) writer.Int32((int)checkpoint);
        byte[] packed = Pack(StepBytes);
        writer.VarUInt((ulong)StepBytes.Length);
        writer.VarUInt((ulong)packed.Length);
        writer.Bytes(packed);
        writer.UInt64(Checksum(writer.Written));
        return writer.Written.ToArray();
    }

    /// <summary>Better than another run of the same scene: a win beats no win, then the higher score, then the greater height, then the shorter run.</summary>
    public bool IsBetterThan(Replay? other)
    {
        if (other is null) return true;
        ReplayResult a = Claimed, b = other.Claimed;
        if (a.Won != b.Won) return a.Won;
        if (a.Score != b.Score) return a.Score > b.Score;
        if (a.Height != b.Height) return a.Height > b.Height;
        return a.Frames < b.Frames;
    }

    /// <summary>The steps squeezed once more: a player's steering repeats the same few patterns (a key held, the tilt's ramp).</summary>
    private static byte[] Pack(byte[] steps)
    {
        using var packed = new MemoryStream(steps.Length / 2 + 64);
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(steps);
        return packed.ToArray();
    }

    /// <summary>Unpacks the steps as they come, so a file that only claims a great length never gets that much room.</summary>
    private static byte[] Unpack(ReadOnlySpan<byte> packed, int length)
    {
        using var steps = new MemoryStream(Math.Min(length, 64 * 1024));
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(packed.ToArray()), CompressionMode.Decompress);
            Span<byte> chunk = stackalloc byte[4096];
            for (int read; (read = deflate.Read(chunk)) > 0;)
            {
                // Anything beyond the length it claims means the file is not what it says.
                if (steps.Length + read > length) throw new ReplayFormatException(Damaged);
                steps.Write(chunk[..read]);
            }
        }
        catch (InvalidDataException)
        {
            throw new ReplayFormatException(Damaged);
        }
        if (steps.Length != length) throw new ReplayFormatException(Damaged);
        return steps.ToArray();
    }

    private static void WriteCarry(ReplayWriter writer, InputCarry carry)
    {
        for (int id = 0; id < InputState.MaxPointers; id++)
        {
            writer.Byte((byte)((carry.WasDown[id] ? 1 : 0) | (carry.TakenByUi[id] ? 2 : 0) | (carry.Down[id] ? 4 : 0)));
            writer.Single(carry.LastPosition[id].X);
            writer.Single(carry.LastPosition[id].Y);
            writer.Single(carry.Position[id].X);
            writer.Single(carry.Position[id].Y);
        }
        writer.UInt64(carry.KeysHeld);
        writer.Single(carry.Horizontal);
        writer.Single(carry.StickY);
        int nav = 0;
        for (int d = 0; d < InputState.NavDirections; d++) nav |= carry.NavHeld[d] ? 1 << d : 0;
        writer.Byte((byte)((carry.PadConnected ? 1 : 0) | (carry.LastDevice == InputDevice.Gamepad ? 2 : 0) | nav << 2));
        for (int d = 0; d < InputState.NavDirections; d++) writer.Single(carry.NavUntilRepeat[d]);
        writer.Single(carry.Acceleration.X);
        writer.Single(carry.Acceleration.Y);
        writer.Single(carry.Acceleration.Z);
        writer.Byte(carry.Focus ? (byte)1 : (byte)0);
        writer.VarUInt((ulong)carry.ScreenWidth);
        writer.VarUInt((ulong)carry.ScreenHeight);
    }

    private static InputCarry ReadCarry(ref ReplayReader reader)
    {
        var carry = new InputCarry();
        for (int id = 0; id < InputState.MaxPointers; id++)
        {
            byte flags = reader.Byte();
            if (flags > 7) throw new ReplayFormatException(Damaged);
            carry.WasDown[id] = (flags & 1) != 0;
            carry.TakenByUi[id] = (flags & 2) != 0;
            carry.Down[id] = (flags & 4) != 0;
            carry.LastPosition[id] = new Vector2(reader.Single(), reader.Single());
            carry.Position[id] = new Vector2(reader.Single(), reader.Single());
        }
        carry.KeysHeld = reader.UInt64();
        carry.Horizontal = reader.Single();
        carry.StickY = reader.Single();
        byte pad = reader.Byte();
        if (pad >= 1 << (2 + InputState.NavDirections)) throw new ReplayFormatException(Damaged);
        carry.PadConnected = (pad & 1) != 0;
        carry.LastDevice = (pad & 2) != 0 ? InputDevice.Gamepad : InputDevice.Keyboard;
        for (int d = 0; d < InputState.NavDirections; d++)
        {
            carry.NavHeld[d] = (pad & (4 << d)) != 0;
            carry.NavUntilRepeat[d] = reader.Single();
            if (!(carry.NavUntilRepeat[d] is >= 0f and <= InputState.NavFirstRepeatSeconds)) throw new ReplayFormatException(Damaged);
        }
        carry.Acceleration = new Vector3(reader.Single(), reader.Single(), reader.Single());
        byte focus = reader.Byte();
        ulong width = reader.VarUInt(), height = reader.VarUInt();
        if (focus > 1 || width is 0 or > ReplaySteps.LargestArea || height is 0 or > ReplaySteps.LargestArea) throw new ReplayFormatException(Damaged);
        carry.Focus = focus == 1;
        carry.ScreenWidth = (int)width;
        carry.ScreenHeight = (int)height;
        return carry;
    }

    /// <summary>Each virtual button's keys by name ("left", "pad-a"): names, not numbers, so a key added later changes nothing here.</summary>
    private static void WriteBindings(ReplayWriter writer, string[][] bindings)
    {
        for (int i = 0; i < InputBindings.ButtonNames.Count; i++)
        {
            string[] keys = i < bindings.Length ? bindings[i] : [];
            writer.VarUInt((ulong)keys.Length);
            foreach (string key in keys) writer.Text(key);
        }
    }

    private static string[][] ReadBindings(ref ReplayReader reader)
    {
        var bindings = new string[InputBindings.ButtonNames.Count][];
        for (int i = 0; i < bindings.Length; i++)
        {
            ulong count = reader.VarUInt();
            if (count > MostKeysPerButton) throw new ReplayFormatException(Damaged);
            bindings[i] = new string[count];
            for (int k = 0; k < bindings[i].Length; k++)
            {
                string key = reader.Text(LongestText);
                if (!KeyNames.IsKnown(key)) throw new ReplayFormatException(Damaged);
                bindings[i][k] = key;
            }
        }
        return bindings;
    }

    /// <summary>More keys on one button than the keyboard and a pad have between them means a damaged file.</summary>
    private const int MostKeysPerButton = 128;

    private static string Quoted(string text)
    {
        string shown = text.Length <= 40 ? text : text[..40] + "...";
        return "\"" + string.Create(shown.Length, shown, static (span, s) =>
        {
            for (int i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
        }) + "\"";
    }

    /// <summary>FNV-1a over 64 bits: enough to tell a damaged file from a whole one.</summary>
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in bytes)
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash;
    }
}
