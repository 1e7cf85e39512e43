using Engine;

namespace Additions;

/// <summary>Sizes the orthographic camera on its object so a sprite fills the screen (whole, by width or by height).</summary>
public class CameraFitSprite : Component
{
    public enum FitType { Full = 0, Horizontal = 1, Vertical = 2 }

    public SpriteRenderer? m_Sprite;
    public FitType m_FitType = FitType.Full;
    public Camera? m_Camera;

    protected override void Awake()
    {
        m_Camera = GetComponent<Camera>();
        FitSprite();
    }

    public void FitSprite()
    {
        if (m_Camera is null || !m_Camera || m_Sprite is null || !m_Sprite)
        {
            Debug.LogWarning($"CameraFitSprite '{name}' needs a camera on its object and a sprite to fit.");
            return;
        }
        m_Camera.orthographicSize = GetTargetOrthoSize(m_Sprite, m_FitType);
    }

    /// <summary>
    /// Half the height to show: Vertical fits the sprite's height, Horizontal its width, Full covers the screen with
    /// it (cropping the side that sticks out).
    /// </summary>
    public static float GetTargetOrthoSize(SpriteRenderer sprite, FitType fitType)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var size = sprite.bounds.size;
        float w = size.X, h = size.Y;
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;
        float ratio = h > 0 ? w / h / aspect : 0f;
        return fitType switch
        {
            FitType.Vertical => h / 2,
            FitType.Horizontal => ratio * h / 2,
            FitType.Full => ratio > 1 ? h / 2 : ratio * h / 2,
            _ => 0f,
        };
    }
}
