namespace Kavra;

/// <summary>A between-scene offer's answer while the screen is dark.</summary>
public enum OfferReply : byte
{
    /// <summary>Nothing done; the next offer is asked.</summary>
    Skipped = 0,
    /// <summary>The offer redirected the change to its own scene.</summary>
    ShownNoAds = 1,
    /// <summary>A fullscreen ad is showing; the change waits until it closes.</summary>
    ShowWithAds = 2,
}
