using Engine;
using Engine.UI;
using Kavra;
using Kavra.ADS;
using Kavra.ADS.Core;

namespace Game.Ui;

/// <summary>
/// Keeps a HUD piece anchored at the bottom of the screen clear of the small banner: while the banner shows at the
/// bottom, the piece stands <see cref="gap"/> canvas units above it; when the banner hides or goes to the top, the
/// piece is back where it was built.
/// </summary>
public class BannerClearance : BannerListener
{
    /// <summary>Canvas units between the banner's top edge and the piece.</summary>
    public float gap = 8f;

    [NonSerialized] private Vector2? builtAt;
    /// <summary>What the piece was last placed for: the banner's size and anchor and the canvas scale.</summary>
    [NonSerialized] private (Vector2 size, Vector2 anchor, float scale)? placedFor;
    [NonSerialized] private Canvas? canvas;

    protected override void BannerUpdated(Vector2 size, Vector2 anchor)
    {
        if (transform is not RectTransform rect) return;
        builtAt ??= rect.anchoredPosition;
        canvas ??= GetComponentInParent<Canvas>();
        float scale = canvas is not null && canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        // Polled every frame: place the piece again only when something it depends on changed.
        if (placedFor == (size, anchor, scale)) return;
        placedFor = (size, anchor, scale);
        float lift = 0f;
        if (size.Y > 0f && anchor.Y == 0f)
        {
            // Lift the bottom edge to the banner's top edge plus the gap.
            float bottom = builtAt.Value.Y - rect.pivot.Y * rect.rect.height;
            lift = MathF.Max(0f, size.Y / scale + gap - bottom);
        }
        rect.anchoredPosition = builtAt.Value + new Vector2(0f, lift);
    }

    // The banner's size is known only once its view is on screen, which may be a frame after the shown event.
    protected override void LateUpdate() => UpdateBannerPanel();
}
