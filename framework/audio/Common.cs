namespace Kavra.Audio;

/// <summary>Queries of the game's groups.</summary>
public static class Common
{
    public static bool IsMusicLikeGroup(StreamGroup group) => group.Container().IsMusicLike();

    /// <summary>The music group's mute for a music-like group, else the FX group's.</summary>
    public static bool IsGroupSettingsMuted(StreamGroup group)
        => (IsMusicLikeGroup(group) ? StreamGroup.MUSIC : StreamGroup.FX).Container().IsMuted();

    public static float GetGroupVolume(StreamGroup group) => group.Container().Volume;

    public static bool IsSoloGroup(StreamGroup group) => group.Container().Solo;
}
