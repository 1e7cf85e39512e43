using Engine;
using Engine.Tweens;
using Game.Race;

namespace Game.Environment;

/// <summary>
/// A see-through barrier across the road: its box collider is the trigger the player drives into, its child
/// collider the solid part, and its sprite a pane that is invisible until the player car is inside, then fades to
/// 0.1 opaque over 1 s (and back to 0 over 1 s when it leaves). At start the pane and the child collider take the
/// trigger's width.
/// </summary>
public class RoadPlayerBlocker : Component
{
    public const float ShownAlpha = 0.1f;
    public const float FadeSeconds = 1f;

    public Color color = new(1f, 0.3f, 0.2f, 0.4f);
    public SpriteRenderer? spriteRenderer;
    public BoxCollider? childCollider;

    private readonly HashSet<Collider> _inside = new();

    protected override void Start()
    {
        AdjustSpriteSize();
        AdjustChildColliderSize();
        if (spriteRenderer is not null && spriteRenderer) spriteRenderer.color = spriteRenderer.color.WithAlpha(0f);
    }

    public void AdjustSpriteSize()
    {
        if (GetComponent<BoxCollider>() is not { } box || spriteRenderer is null || !spriteRenderer) return;
        spriteRenderer.size = new Vector2(box.size.X, spriteRenderer.size.Y);
    }

    public void AdjustChildColliderSize()
    {
        if (GetComponent<BoxCollider>() is not { } box || childCollider is null || !childCollider) return;
        childCollider.size = childCollider.size with { X = box.size.X };
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other) || !_inside.Add(other) || _inside.Count > 1) return;
        Fade(ShownAlpha);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_inside.Remove(other) || _inside.Count > 0) return;
        Fade(0f);
    }

    private void Fade(float alpha)
    {
        if (spriteRenderer is not { } pane || !pane) return;
        pane.KillTweens();
        Tween.To(() => pane.color.a, a => pane.color = pane.color.WithAlpha(a), alpha, FadeSeconds).SetTarget(pane);
    }

    protected override void OnDrawGizmos()
    {
        if (GetComponent<BoxCollider>() is not { } box) return;
        Gizmos.color = color;
        Gizmos.matrix = transform.localToWorldMatrix;
        Gizmos.DrawWireCube(box.center, box.size);
    }
}
