using Engine;
using Engine.UI;

namespace Content.Enemies;

/// <summary>
/// Keeps a floating health bar readable: it faces the camera, grows with its distance so a far car's bar does not
/// shrink to a speck, and fades out when the camera comes so close that the bar would cover the view.
/// </summary>
public class HealthBarView : Component
{
    /// <summary>Distance, m, at which the bar has its own size; nearer it keeps that size, farther it grows.</summary>
    public float referenceDistance = 18f;
    /// <summary>Largest growth of the bar with distance.</summary>
    public float maxGrowth = 3f;
    /// <summary>Distances, m, between which the bar fades in as the camera moves away.</summary>
    public float fadeNear = 4f, fadeFar = 8f;
    public CanvasGroup? nearFade;
    [NonSerialized] private Vector3 baseScale;

    protected override void Awake() => baseScale = transform.localScale;

    protected override void LateUpdate()
    {
        if (Camera.main is not { } cam) return;
        var eye = cam.transform;
        transform.rotation = eye.rotation;
        float distance = Vector3.Distance(eye.position, transform.position);
        float growth = Math.Clamp(distance / referenceDistance, 1f, maxGrowth);
        transform.localScale = baseScale * growth;
        if (nearFade is not null && nearFade) nearFade.alpha = Mathf.InverseLerp(fadeNear, fadeFar, distance);
    }
}
