using Engine;
using Engine.Audio;

namespace Tarvo;

/// <summary>Small sound helpers of the demo scenes.</summary>
public static class SoundHelper
{
    /// <summary>Split-screen sound is not supported.</summary>
    public static bool SoundSupportSplitScreen => false;

    /// <summary>Nothing to do: sounds follow the audio clock, not the time scale.</summary>
    public static void ChangeSoundTimeScale() { }

    /// <summary>Adds an audio listener to the object when it has none.</summary>
    public static void TryAddAudioListiner(GameObject go)
    {
        if (go is not null && go && go.GetComponent<AudioListener>() is null) go.AddComponent<AudioListener>();
    }
}
