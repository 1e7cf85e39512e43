using Engine;
using Kavra.Audio;

namespace Content.Audio;

/// <summary>Starts a looping music in the music group when its scene starts; the same music already playing goes on.</summary>
public sealed class MenuMusic : Component
{
    public string music = GameSounds.MenuTheme;

    protected override void Start() => AudioControllerBase.PlayMusic(music);
}
