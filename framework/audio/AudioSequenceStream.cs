using Engine;
using Engine.Audio;

namespace Kavra.Audio;

/// <summary>
/// Plays a request's clips one after another on its stream, with the request's pauses: the pause at index k comes
/// before clip k, and one more entry after the last clip is waited for before the sequence completes. The whole is
/// played <c>repeats</c> times (0 and 1: once; negative: without end). Pauses run in real time when the source
/// ignores the listener pause, else in scaled time. Runs as a task on the persistent host.
/// </summary>
public sealed class AudioSequenceStream : IEnumerator
{
    private readonly AudioStream stream;
    internal readonly AudioClip?[] clips;
    internal readonly float[]? intervals;
    internal readonly float length;
    internal int repeats;
    private int index;
    private bool delayNow = true;

    public AudioSequenceStream(AudioStream stream, AudioHandler handler)
    {
        this.stream = stream;
        clips = handler.audio_clips ?? [];
        intervals = handler.intervals;
        length = handler.CalculateFullLength();
        repeats = handler.repeats;
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        Current = null;
        if (delayNow && intervals is not null && index < intervals.Length)
        {
            float pause = intervals[index];
            delayNow = false;
            // No pause (the usual first entry) costs no frame: the clip starts in this step.
            if (pause > 0f)
            {
                bool realtime = stream && stream.src!.ignoreListenerPause;
                Current = realtime ? new WaitForSecondsRealtime(pause) : new WaitForSeconds(pause);
                return true;
            }
        }
        if (index < clips.Length)
        {
            if (clips[index] is { } clip && clip && stream)
            {
                stream.src!.clip = clip;
                stream.src.Play();
                Current = new WaitForEndAudio(stream);
            }
            delayNow = true;
            index++;
            return true;
        }
        if ((uint)repeats < 2)
        {
            stream.SequenceEnded();
            return false;
        }
        if (repeats > 0) repeats--;
        index = 0;
        delayNow = true;
        return true;
    }

    public void Reset()
    {
        index = 0;
        delayNow = true;
    }
}
