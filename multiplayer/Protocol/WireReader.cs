using System.Buffers.Binary;
using System.Text;

namespace Tarvo;

/// <summary>
/// Reads room-protocol messages (see <see cref="WireWriter"/>). Every read checks what is left; a message cut short,
/// a text longer than its cap, invalid UTF-8 or a number that is not finite throws <see cref="WireFormatException"/>,
/// so a receiver drops the whole message.
/// </summary>
public ref struct WireReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private readonly ReadOnlySpan<byte> data;
    private int position;

    public WireReader(ReadOnlySpan<byte> data) { this.data = data; position = 0; }

    public readonly int Remaining => data.Length - position;
    public readonly bool AtEnd => position == data.Length;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || n > Remaining) throw new WireFormatException("The message is cut short.");
        var s = data.Slice(position, n);
        position += n;
        return s;
    }

    /// <summary>Throws unless everything was read: trailing bytes make a message malformed.</summary>
    public readonly void End()
    {
        if (!AtEnd) throw new WireFormatException($"The message has {Remaining} bytes too many.");
    }

    public byte Byte() => Take(1)[0];
    public bool Bool() => Byte() switch { 0 => false, 1 => true, var b => throw new WireFormatException($"{b} is no truth value.") };
    public short Short() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float Float()
    {
        float f = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        return float.IsFinite(f) ? f : throw new WireFormatException("A number is not finite.");
    }

    public double Double()
    {
        double d = BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
        return double.IsFinite(d) ? d : throw new WireFormatException("A number is not finite.");
    }

    public Vector3 Vector3() => new(Float(), Float(), Float());
    public Quaternion Quaternion() => new(Float(), Float(), Float(), Float());

    /// <summary>A text of at most <paramref name="maxChars"/> characters.</summary>
    public string String(int maxChars)
    {
        int n = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        if (n > maxChars * 4) throw new WireFormatException($"A text of {n} bytes is over its cap of {maxChars} characters.");
        string s;
        try { s = StrictUtf8.GetString(Take(n)); }
        catch (DecoderFallbackException) { throw new WireFormatException("A text is not valid UTF-8."); }
        if (s.Length > maxChars) throw new WireFormatException($"A text of {s.Length} characters is over its cap of {maxChars}.");
        return s;
    }

    public byte[] Bytes(int maxBytes)
    {
        int n = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        if (n > maxBytes) throw new WireFormatException($"A block of {n} bytes is over its cap of {maxBytes}.");
        return Take(n).ToArray();
    }

    /// <summary>A tagged value; texts are capped at <paramref name="maxTextChars"/> characters.</summary>
    public object? Value(int maxTextChars)
    {
        var type = (WireType)Byte();
        return type switch
        {
            WireType.Null => null,
            WireType.Bool => Bool(),
            WireType.Byte => Byte(),
            WireType.Int => Int(),
            WireType.Float => Float(),
            WireType.Double => Double(),
            WireType.String => String(maxTextChars),
            WireType.Vector3 => Vector3(),
            WireType.Quaternion => Quaternion(),
            _ => throw new WireFormatException($"{(byte)type} is no value type."),
        };
    }

    /// <summary>A property table of at most <paramref name="maxEntries"/> entries with keys of at most <paramref name="maxKeyChars"/> characters.</summary>
    public PropertyTable Table(int maxEntries, int maxKeyChars, int maxTextChars)
    {
        int n = Byte();
        if (n > maxEntries) throw new WireFormatException($"A table of {n} properties is over its cap of {maxEntries}.");
        var t = new PropertyTable();
        for (int i = 0; i < n; i++)
        {
            string key = String(maxKeyChars);
            if (key.Length == 0) throw new WireFormatException("A property has no name.");
            t[key] = Value(maxTextChars);
        }
        return t;
    }
}
