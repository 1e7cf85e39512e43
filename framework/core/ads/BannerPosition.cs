namespace Kavra.ADS;

/// <summary>The banner placements as the mediation SDK numbers them; <see cref="Undefined"/> means not set.</summary>
public enum BannerPosition
{
    TopCenter = 0, TopLeft = 1, TopRight = 2, BottomCenter = 3, BottomLeft = 4, BottomRight = 5,
    MiddleCenter = 6, MiddleLeft = 7, MiddleRight = 8, Undefined = 9,
}
