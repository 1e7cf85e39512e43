/*
 * Builds one message at a time in a growable buffer. Take reserves the next bytes, the number
 * methods fill them, and the vector, text, value and table methods are composed from these; each
 * returns the writer so calls can be chained. WireReader must read the same kinds in the same
 * order, since only Value adds a type tag. After an exception, part of a value or table may
 * already be in the buffer, so Clear the writer before reusing it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tarvo;

/// <summary>
/// Writes room-protocol messages: little-endian numbers, strings as a 16-bit byte count and UTF-8, and tagged
/// values (<see cref="WireType"/>). A value of a kind the protocol has no tag for is refused with an exception.
/// </summary>
public sealed class WireWriter
{
    private byte[] buffer;

    public WireWriter(int capacity = 256) => buffer = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }
    /// <summary>
    /// A view of the live buffer, valid only until the next write or Clear; use ToArray for a copy
    /// that must last.
    /// </summary>
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, Length);
    public byte[] ToArray() => Span.ToArray();

    /// <summary>
    /// Keeps the array for reuse and only resets the length; the old bytes stay until overwritten.
    /// </summary>
    public WireWriter Clear() { Length = 0; return this; }

    /// <summary>
    /// Growth at least doubles the buffer: with 14 of 16 bytes used, Take(4) resizes to 32, while
    /// Take(100) resizes to 114. Resizing replaces the array, so fill each returned span before
    /// calling Take again.
    /// </summary>
    private Span<byte> Take(int n)
    {
        if (Length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(Length + n, buffer.Length * 2));
        var s = buffer.AsSpan(Length, n);
        Length += n;
        return s;
    }

    public WireWriter Byte(byte v) { Take(1)[0] = v; return this; }
    public WireWriter Bool(bool v) => Byte(v ? (byte)1 : (byte)0);
    public WireWriter Short(short v) { BinaryPrimitives.WriteInt16LittleEndian(Take(2), v); return this; }
    public WireWriter Int(int v) { BinaryPrimitives.WriteInt32LittleEndian(Take(4), v); return this; }
    /// <summary>
    /// Pass finite numbers only: WireReader.Float throws on NaN and infinity, which costs the
    /// receiver the whole message.
    /// </summary>
    public WireWriter Float(float v) { BinaryPrimitives.WriteSingleLittleEndian(Take(4), v); return this; }
    public WireWriter Double(double v) { BinaryPrimitives.WriteDoubleLittleEndian(Take(8), v); return this; }
    public WireWriter Vector3(Vector3 v) => Float(v.X).Float(v.Y).Float(v.Z);
    public WireWriter Quaternion(Quaternion q) => Float(q.X).Float(q.Y).Float(q.Z).Float(q.W);

    public WireWriter String(string? s)
    {
        s ??= "";
        // The prefix counts UTF-8 bytes, not characters: "é" is sent as 02 00 C3 A9. The reader
        // applies its own, usually tighter, cap in characters. Null is replaced above, so a null
        // that must survive has to go through Value.
        int n = Encoding.UTF8.GetByteCount(s);
        if (n > ushort.MaxValue) throw new WireFormatException($"A text of {n} bytes is too long to send.");
        BinaryPrimitives.WriteUInt16LittleEndian(Take(2), (ushort)n);
        Encoding.UTF8.GetBytes(s, Take(n));
        return this;
    }

    public WireWriter Bytes(ReadOnlySpan<byte> data)
    {
        if (data.Length > ushort.MaxValue) throw new WireFormatException($"A block of {data.Length} bytes is too long to send.");
        BinaryPrimitives.WriteUInt16LittleEndian(Take(2), (ushort)data.Length);
        data.CopyTo(Take(data.Length));
        return this;
    }

    /// <summary>Writes a tagged value: null, bool, byte, int, float, double, string, vector, quaternion, or an enum (as its number).</summary>
    public WireWriter Value(object? value)
    {
        switch (value)
        {
            case null: return Byte((byte)WireType.Null);
            case bool b: return Byte((byte)WireType.Bool).Bool(b);
            case byte b: return Byte((byte)WireType.Byte).Byte(b);
            case int i: return Byte((byte)WireType.Int).Int(i);
            case float f: return Byte((byte)WireType.Float).Float(f);
            case double d: return Byte((byte)WireType.Double).Double(d);
            case string s: return Byte((byte)WireType.String).String(s);
            case Vector3 v: return Byte((byte)WireType.Vector3).Vector3(v);
            case Quaternion q: return Byte((byte)WireType.Quaternion).Quaternion(q);
            // Enums and shorts arrive as int, so the receiver has to convert them back. An enum
            // value outside the int range makes Convert.ToInt32 throw an OverflowException rather
            // than a WireFormatException.
            case Enum e: return Byte((byte)WireType.Int).Int(Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture));
            case short s: return Byte((byte)WireType.Int).Int(s);
            default: throw new WireFormatException($"A value of type {value.GetType().Name} cannot be sent.");
        }
    }

    /// <summary>Writes a property table: a count, then key and value pairs.</summary>
    public WireWriter Table(IReadOnlyDictionary<string, object?> table)
    {
        // The count is a single byte, hence the limit of 255. A table with "a" set to true becomes
        // 01, then 01 00 61 for the key, then 01 01 for the tag and value. The reader refuses
        // empty keys.
        if (table.Count > byte.MaxValue) throw new WireFormatException($"A table of {table.Count} properties is too large to send.");
        Byte((byte)table.Count);
        foreach (var (k, v) in table) String(k).Value(v);
        return this;
    }
}
