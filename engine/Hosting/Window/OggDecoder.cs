/*
 * Turns an in-memory OGG file into interleaved float samples, copied into a managed array so that
 * both native buffers can be freed before returning, on failure as well.
 */
namespace Engine.Hosting;

/// <summary>OGG Vorbis through Raylib's CPU-side decoder (no audio device needed).</summary>
internal static unsafe class OggDecoder
{
    public static (int channels, int frequency, float[] samples) Decode(byte[] bytes)
    {
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".ogg", bytes);
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0) throw new InvalidDataException("the OGG stream could not be decoded");
            if (wave.Channels > 8) throw new InvalidDataException($"{wave.Channels} channels is not supported");
            float* s = Raylib_cs.Raylib.LoadWaveSamples(wave);
            try
            {
                // SampleCount counts per channel, so 1000 stereo samples need 2000 floats; the
                // cast to long keeps the product from wrapping in 32 bits.
                var outp = new float[(long)wave.SampleCount * wave.Channels];
                // NaN and infinities become silence, since Clamp would let NaN through.
                for (long i = 0; i < outp.Length; i++) outp[i] = float.IsFinite(s[i]) ? Math.Clamp(s[i], -1f, 1f) : 0f;
                return ((int)wave.Channels, (int)wave.SampleRate, outp);
            }
            finally { Raylib_cs.Raylib.UnloadWaveSamples(s); }
        }
        finally { if (wave.Data != null) Raylib_cs.Raylib.UnloadWave(wave); }
    }
}
