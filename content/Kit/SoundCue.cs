using Engine;
using Engine.Audio;

namespace Content.Kit;

/// <summary>
/// Plays a prop's sound along with what the prop does: each time <see cref="Active"/> turns true the sound starts
/// (a looping sound stops again when it turns false). It only listens; the prop's own logic knows nothing of it.
/// </summary>
public sealed class SoundCue : Component
{
    [NonSerialized] public Func<bool>? Active;
    public AudioSource? Source;
    private bool _was;

    protected override void Update()
    {
        if (Active is null || Source is null || !Source) return;
        bool now = Active();
        if (now && !_was) Source.Play();
        else if (!now && _was && Source.loop) Source.Stop();
        _was = now;
    }
}
