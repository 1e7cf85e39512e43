namespace Engine.Audio;

public enum AudioClipLoadType { DecompressOnLoad, CompressedInMemory, Streaming }
public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>
/// Sound samples in memory, interleaved by channel. Made from a WAV or OGG file, or generated
/// (<see cref="Create(string, int, int, int, bool)"/> then <see cref="SetData"/>). A file that cannot be read
/// gives a silent clip (with one logged error) so the game goes on.
/// Samples are kept as 16-bit integers, the form the sound device is fed (half the memory of floats);
/// <see cref="GetData"/> gives back what the device plays: each sample within 1/65536 of what was set.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Full scale of a stored sample: a stored <c>s</c> plays as <c>s / Scale</c>, as the sound device converts it.</summary>
    internal const float Scale = 32768f;

    internal short[] data;
    private readonly Action<float[]>? reader;
    /// <summary>Bumped whenever the samples change (the device copy is rebuilt).</summary>
    internal int version;

    private AudioClip(string name, int samples, int channels, int frequency)
    {
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        data = new short[(long)samples * channels];
    }

    private AudioClip(string name, int samples, int channels, int frequency, Action<float[]> reader) : this(name, samples, channels, frequency) { this.reader = reader; }

    /// <summary>Sample frames per channel.</summary>
    public int samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public float length => frequency > 0 ? (float)samples / frequency : 0f;
    public bool isValid { get; private set; } = true;
    /// <summary>Set when the clip stands in for a file that could not be read.</summary>
    public string? loadError { get; private set; }
    public AudioDataLoadState loadState => isValid ? AudioDataLoadState.Loaded : AudioDataLoadState.Failed;
    public AudioClipLoadType loadType => AudioClipLoadType.DecompressOnLoad;
    public bool preloadAudioData => true;
    public bool LoadAudioData() => isValid;
    public bool UnloadAudioData() => true;

    /// <summary>A clip of <paramref name="lengthSamples"/> frames of silence, to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "Length must not be negative.");
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels), "Channels must be 1..8.");
        if (frequency < 1000 || frequency > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), "Frequency must be 1000..384000 Hz.");
        return new AudioClip(name ?? "", lengthSamples, channels, frequency);
    }

    /// <summary>A clip whose samples come from <paramref name="pcmReader"/> (called once, at creation).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream, Action<float[]> pcmReader)
    {
        var c = Create(name, lengthSamples, channels, frequency, stream);
        var pcm = new float[c.data.Length];
        try { pcmReader?.Invoke(pcm); }
        catch (Exception ex) { Debug.LogException(ex); }
        c.Store(pcm, 0);
        c.version++;
        return c;
    }

    /// <summary>Copies interleaved samples in at frame <paramref name="offsetSamples"/>; false (logged) when they do not fit.</summary>
    public bool SetData(float[] samplesIn, int offsetSamples)
    {
        if (samplesIn is null) { Debug.LogError($"AudioClip '{name}': SetData was given no samples."); return false; }
        long at = (long)offsetSamples * channels;
        if (offsetSamples < 0 || at > data.Length) { Debug.LogError($"AudioClip '{name}': offset {offsetSamples} is outside the clip ({samples} samples)."); return false; }
        int n = Store(samplesIn, at);
        if (n < samplesIn.Length) Debug.LogWarning($"AudioClip '{name}': {samplesIn.Length - n} samples did not fit and were dropped.");
        version++;
        return true;
    }

    public bool GetData(float[] samplesOut, int offsetSamples)
    {
        if (samplesOut is null) return false;
        long at = (long)offsetSamples * channels;
        if (offsetSamples < 0 || at > data.Length) return false;
        int n = (int)Math.Min(samplesOut.Length, data.Length - at);
        for (int i = 0; i < n; i++) samplesOut[i] = data[at + i] / Scale;
        return true;
    }

    /// <summary>Stores samples from <paramref name="at"/> on, as many as fit (clamped to ±1, non-numbers as silence); how many.</summary>
    private int Store(ReadOnlySpan<float> samplesIn, long at)
    {
        int n = (int)Math.Min(samplesIn.Length, data.Length - at);
        for (int i = 0; i < n; i++)
        {
            float x = samplesIn[i];
            data[at + i] = float.IsFinite(x) ? (short)Math.Clamp(MathF.Round(x * Scale), short.MinValue, short.MaxValue) : (short)0;
        }
        return n;
    }

    /// <summary>Reads a WAV or OGG file; on failure logs one error and returns a silent clip.</summary>
    public static AudioClip LoadFromFile(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path ?? "");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path!); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Silent(name, $"Audio file '{path}' could not be read: {ex.Message}");
        }
        return FromBytes(name, bytes, Path.GetExtension(path ?? ""));
    }

    /// <summary>Decodes WAV (PCM 8/16/24/32-bit or float) or OGG Vorbis bytes; on failure a silent clip.</summary>
    public static AudioClip FromBytes(string name, byte[] bytes, string extensionHint = "")
    {
        try
        {
            if (bytes is null || bytes.Length < 12) throw new InvalidDataException("the data is too short to be a sound file");
            if (bytes[0] == 'R' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == 'F')
            {
                var (ch, freq, pcm) = WavReader.Read(bytes);
                var c = new AudioClip(name, pcm.Length / ch, ch, freq);
                c.Store(pcm, 0);
                return c;
            }
            if (bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S')
            {
                var (ch, freq, pcm) = Hosting.OggDecoder.Decode(bytes);
                var c = new AudioClip(name, pcm.Length / ch, ch, freq);
                c.Store(pcm, 0);
                return c;
            }
            throw new InvalidDataException($"unknown sound format{(extensionHint.Length > 0 ? $" ({extensionHint})" : "")}; WAV and OGG are supported");
        }
        catch (Exception ex) when (ex is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException or EndOfStreamException)
        {
            return Silent(name, $"Audio clip '{name}' is not a readable sound file: {ex.Message}. A silent clip is used instead.");
        }
    }

    private static AudioClip Silent(string name, string error)
    {
        Debug.LogError(error);
        return new AudioClip(name, 0, 1, 44100) { isValid = false, loadError = error };
    }

    public override string ToString() => $"AudioClip '{name}' ({length:F3} s, {channels} ch, {frequency} Hz)";
}
