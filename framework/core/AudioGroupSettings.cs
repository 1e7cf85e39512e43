/*
 * Pairs a group's flags and volume multiplier with fallback names for group indexes, numbered as
 * in StreamGroup.
 */
namespace Kavra.Audio;

/// <summary>The settings' record of one audio group: music-like, solo, volume multiplier.</summary>
public struct AudioGroupSettings
{
    public const int FX = 0;
    public const int VOICE = 1;
    public const int MUSIC = 2;

    public bool isMusicLike;
    public bool isSoloGroup;
    /// <summary>
    /// A default-constructed record holds 0 here, not 1, because structs start zeroed.
    /// </summary>
    public float volume_multiplier;

    public AudioGroupSettings(bool isMusicLike, bool isSoloGroup, float volume_multiplier)
    {
        this.isMusicLike = isMusicLike;
        this.isSoloGroup = isSoloGroup;
        this.volume_multiplier = volume_multiplier;
    }

    /// <summary>
    /// Any other index, negatives included, gets a numbered name: 3 gives "Id 3".
    /// </summary>
    public static string GetDefaultNameGroup(int index) => index switch
    {
        FX => "FX",
        VOICE => "VOICE",
        MUSIC => "MUSIC",
        _ => "Id " + index.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
