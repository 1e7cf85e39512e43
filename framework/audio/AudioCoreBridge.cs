using Kavra.Audio;

namespace Kavra.Utility;

/// <summary>Lets the testers' overlay make the sound system follow the time scale.</summary>
public static class AudioCoreBridge
{
    /// <summary>Sets <see cref="AudioStreamContainer.HandleTimeScale"/> on every group; any failure is swallowed.</summary>
    public static void ChangeHandleTimeScaleForAudio(bool handle)
    {
        try
        {
            foreach (var group in AudioControllerBase.GetGroups()) group.HandleTimeScale = handle;
        }
        catch (Exception)
        {
            // The overlay is a testing aid: without a sound system there is nothing to follow the time scale.
        }
    }
}
