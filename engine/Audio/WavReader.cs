/*
 * Converts between WAVE file bytes and interleaved float samples in -1..1, keeping no state. Read
 * walks the chunks once, remembering the format fields and where the sample data lies. It judges
 * them only after the walk, so the format and data chunks may come in either order, then decodes
 * sample by sample. Headers it cannot use end in InvalidDataException. Write16 goes the other way
 * with a fixed 44-byte header that Read accepts.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads RIFF WAVE files: PCM 8, 16, 24 and 32 bit, IEEE float 32 and 64 bit, any channel count up to 8.</summary>
internal static class WavReader
{
    public static (int channels, int frequency, float[] samples) Read(byte[] b)
    {
        if (b.Length < 12 || b[8] != 'W' || b[9] != 'A' || b[10] != 'V' || b[11] != 'E') throw new InvalidDataException("not a WAVE file");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        int dataOff = -1, dataLen = 0;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            // The unsigned size is held in a long so that body + len below cannot overflow, even
            // for a size near 4 GB.
            long len = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            if (id == "fmt ")
            {
                if (len < 16 || body + 16 > b.Length) throw new InvalidDataException("format chunk is truncated");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                // 0xFFFE marks the extensible format, whose real format code is the first two
                // bytes of the sub-format at offset 24. If the chunk is too short for that, 0xFFFE
                // stays and is rejected below.
                if (format == 0xFFFE && len >= 40 && body + 26 <= b.Length) format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
            }
            else if (id == "data")
            {
                dataOff = body;
                dataLen = (int)Math.Min(len, b.Length - body); // a truncated file keeps what it has
            }
            // Chunks are padded to an even length: a 5-byte body moves the position on by 6.
            // Stopping at the end of the file ends the loop.
            pos = (int)Math.Min(b.Length, body + len + (len & 1));
            if (len > int.MaxValue) break;
        }
        // A file without a format chunk also fails here, since channels is still 0.
        if (channels < 1 || channels > 8) throw new InvalidDataException($"{channels} channels is not supported");
        if (rate < 1000 || rate > 384000) throw new InvalidDataException($"sample rate {rate} Hz is not supported");
        if (dataOff < 0) throw new InvalidDataException("no data chunk");
        int bytesPer = bits / 8;
        // Refuses sizes such as 12 bits, and 0 bits, which would make the frame size below a zero
        // divisor.
        if (bits % 8 != 0 || bytesPer < 1) throw new InvalidDataException($"{bits}-bit samples are not supported");
        bool isFloat = format == 3;
        if (!(format == 1 || isFloat)) throw new InvalidDataException($"WAVE format {format} is not supported (PCM and float only)");
        if (isFloat && bits is not (32 or 64)) throw new InvalidDataException($"{bits}-bit float samples are not supported");
        if (!isFloat && bits > 32) throw new InvalidDataException($"{bits}-bit PCM is not supported");
        int frame = bytesPer * channels;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo (4 bytes a
        // frame) give 2 frames, so 4 floats.
        int frames = dataLen / frame;
        var outp = new float[frames * channels];
        var s = b.AsSpan(dataOff);
        for (int i = 0; i < outp.Length; i++)
        {
            int o = i * bytesPer;
            // 8-bit samples are unsigned with silence at 128, so 0 gives -1 and 255 about 0.992.
            // For 24 bits the top byte goes through sbyte to carry the sign. The checks above
            // leave only 32-bit PCM for the last case.
            float v = (isFloat, bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s[o..]),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s[o..]),
                (false, 8) => (s[o] - 128) / 128f,
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s[o..]) / 32768f,
                (false, 24) => ((s[o] | (s[o + 1] << 8) | ((sbyte)s[o + 2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s[o..]) / 2147483648f,
            };
            outp[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return (channels, rate, outp);
    }

    /// <summary>Writes 16-bit PCM WAV bytes (for tests and generated sounds).</summary>
    public static byte[] Write16(float[] interleaved, int channels, int rate)
    {
        int dataLen = interleaved.Length * 2;
        var b = new byte[44 + dataLen];
        void Str(int at, string v) { for (int i = 0; i < 4; i++) b[at + i] = (byte)v[i]; }
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44 plus the data.
        Str(0, "RIFF"); BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + dataLen)); Str(8, "WAVE");
        Str(12, "fmt "); BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)rate); BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(rate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(channels * 2)); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        Str(36, "data"); BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)dataLen);
        // Full scale is 32767 here but 32768 in Read, so 1.0 comes back as about 0.99997. Values
        // beyond the range are clamped, not wrapped: 1.5 is written as 32767.
        for (int i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)Math.Clamp(MathF.Round(interleaved[i] * 32767f), -32768, 32767));
        return b;
    }
}
