using Engine.Audio;

namespace Testing;

/// <summary>
/// A sound backend that hears nothing but writes down every voice started on it: the clip, and the volume and pitch
/// it had at the start and at its last update (volume with the mixer, listener and distance applied). Install it
/// with <c>AudioSystem.Require().UseBackend(new RecordingAudioBackend())</c>.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public required AudioClip Clip { get; init; }
        public required float StartVolume { get; init; }
        public required float StartPitch { get; init; }
        public float Volume { get; set; }
        public float Pitch { get; set; }
        public bool Stopped { get; set; }
        public int Frame { get; init; }
    }

    public readonly List<Voice> Voices = new();
    public string Name => "recording";

    public object? Start(AudioClip clip, float volume, float pitch, float pan, double position)
    {
        var v = new Voice { Clip = clip, StartVolume = volume, StartPitch = pitch, Volume = volume, Pitch = pitch, Frame = Engine.Time.frameCount };
        Voices.Add(v);
        return v;
    }

    public void Update(object? handle, float volume, float pitch, float pan, bool paused)
    {
        if (handle is not Voice v || paused) return;
        v.Volume = volume;
        v.Pitch = pitch;
    }

    public void Restart(object? handle, double position) { }
    public void Stop(object? handle) { if (handle is Voice v) v.Stopped = true; }
    public void Shutdown() { }

    /// <summary>The voices of clips whose name starts with <paramref name="prefix"/>.</summary>
    public IEnumerable<Voice> Of(string prefix) => Voices.Where(v => v.Clip.name.StartsWith(prefix, StringComparison.Ordinal));
}
