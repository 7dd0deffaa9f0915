/*
 * Turns a replay into bytes and back with a writer and a reader that must make the same calls in
 * the same order, since the stream holds no field names or type marks. The writer appends at
 * Length and grows its buffer as needed. The reader moves Position over a span it does not own,
 * and reports short or malformed input as a ReplayFormatException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Skyhop.Game.Replays;

/// <summary>Writes a replay's bytes: little-endian numbers, variable-length integers and short strings, into a buffer it reuses.</summary>
internal sealed class ReplayWriter(int capacity)
{
    private byte[] _buffer = new byte[capacity];

    public int Length { get; private set; }

    /// <summary>
    /// A view of the live buffer, not a copy: take it again after further writes, as growth moves
    /// to a new array and Clear lets old bytes be overwritten.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Byte(byte value)
    {
        Room(1);
        _buffer[Length++] = value;
    }

    public void VarUInt(ulong value)
    {
        // Ten bytes hold any 64-bit value at seven bits each. Low bits go first, and a set top bit
        // means more follow: 300 becomes AC 02.
        Room(10);
        while (value >= 0x80)
        {
            _buffer[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[Length++] = (byte)value;
    }

    /// <summary>A signed number in few bytes when it is near 0 (zigzag).</summary>
    public void VarInt(long value) => VarUInt((ulong)((value << 1) ^ (value >> 63)));

    public void UInt64(ulong value)
    {
        Room(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer.AsSpan(Length), value);
        Length += 8;
    }

    public void Int64(long value) => UInt64((ulong)value);

    public void Int32(int value)
    {
        Room(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(Length), value);
        Length += 4;
    }

    /// <summary>
    /// Stores the exact bits, so the value reads back unchanged, NaN included.
    /// </summary>
    public void Single(float value) => Int32(BitConverter.SingleToInt32Bits(value));

    public void Double(double value) => Int64(BitConverter.DoubleToInt64Bits(value));

    public void Text(string value)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(value);
        VarUInt((ulong)bytes.Length);
        Bytes(bytes);
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Room(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    private void Room(int more)
    {
        if (Length + more <= _buffer.Length) return;
        // Doubling keeps repeated appends cheap; the other term covers a write larger than that,
        // or a capacity of zero.
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + more));
    }
}

/// <summary>Reads what <see cref="ReplayWriter"/> wrote; running past the end is a file cut short.</summary>
internal ref struct ReplayReader(ReadOnlySpan<byte> bytes)
{
    public const string CutShort = "The replay is cut short: its file ends before the run does.";

    private readonly ReadOnlySpan<byte> _bytes = bytes;

    /// <summary>
    /// Counts from the start of the given span. Helpers must take the reader by ref, or only their
    /// copy advances.
    /// </summary>
    public int Position { get; private set; }

    public readonly bool AtEnd => Position >= _bytes.Length;

    public readonly int Remaining => _bytes.Length - Position;

    public byte Byte()
    {
        Need(1);
        return _bytes[Position++];
    }

    public ulong VarUInt()
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        // A tenth byte that still asks for another cannot belong to a 64-bit value.
        throw new ReplayFormatException(Replay.Damaged);
    }

    public long VarInt()
    {
        ulong raw = VarUInt();
        // Undoes the zigzag: raw 3 gives 1 ^ -1 = -2, and raw 4 gives 2.
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    public ulong UInt64()
    {
        Need(8);
        ulong value = BinaryPrimitives.ReadUInt64LittleEndian(_bytes[Position..]);
        Position += 8;
        return value;
    }

    public long Int64() => (long)UInt64();

    public int Int32()
    {
        Need(4);
        int value = BinaryPrimitives.ReadInt32LittleEndian(_bytes[Position..]);
        Position += 4;
        return value;
    }

    public float Single() => BitConverter.Int32BitsToSingle(Int32());

    public double Double() => BitConverter.Int64BitsToDouble(Int64());

    public string Text(int longest)
    {
        ulong length = VarUInt();
        // The limit counts UTF-8 bytes, not characters, and is checked before the cast to int.
        if (length > (ulong)longest) throw new ReplayFormatException(Replay.Damaged);
        ReadOnlySpan<byte> bytes = Bytes((int)length);
        // The strict decoder throws on invalid UTF-8 instead of substituting characters.
        try { return new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { throw new ReplayFormatException(Replay.Damaged); }
    }

    public ReadOnlySpan<byte> Bytes(int count)
    {
        if (count < 0) throw new ReplayFormatException(Replay.Damaged);
        Need(count);
        ReadOnlySpan<byte> slice = _bytes.Slice(Position, count);
        Position += count;
        return slice;
    }

    private readonly void Need(int count)
    {
        // Subtracting avoids the overflow that Position + count could cause with a huge count.
        if (count > _bytes.Length - Position) throw new ReplayFormatException(CutShort);
    }
}
