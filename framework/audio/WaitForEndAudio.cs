using Engine;

namespace Kavra.Audio;

/// <summary>
/// Waits, one step per frame, until a stream's source has stopped playing and stands at its start (a paused source
/// keeps the wait alive). While its group follows the time scale, each step sets the source's pitch to the stream's
/// pitch × the time scale. A failing step (a destroyed source) ends the wait.
/// </summary>
public sealed class WaitForEndAudio : IEnumerator
{
    private readonly AudioStream stream;

    public WaitForEndAudio(AudioStream stream) => this.stream = stream;

    public object? Current => null;

    public bool MoveNext()
    {
        try
        {
            if (!stream) return false;
            var src = stream.src!;
            if (stream.container.HandleTimeScale && !src.ignoreListenerPause) src.pitch = stream.pitch_self * Time.timeScale;
            return src.isPlaying || src.timeSamples != 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public void Reset() { }
}
