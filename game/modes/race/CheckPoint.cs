using System.Collections;
using Engine;
using Engine.Effects;
using Engine.Tasks;

namespace Game.Race;

/// <summary>
/// A gate of a city race. Disabled (collider off) until the race reaches it; then it appears (its show effect, the
/// collider on at once), and 1.2 s later it is live (idle effect, direction arrows unless it is the finish). The
/// player car driving into it completes the appearance at once and raises <see cref="OnPointCompleted"/>; the
/// controller then disables it (hide effect, collider off). Effects, arrows and collider may each be missing.
/// </summary>
public class CheckPoint : Component
{
    /// <summary>Seconds of game time from appearing to live.</summary>
    public const float AppearanceSeconds = 1.2f;

    public ParticleSystem? idle;
    public ParticleSystem? show;
    public ParticleSystem? hide;
    public Transform? arrowsDirection;
    public Collider? collider;
    public bool _finishPoint;
    [NonSerialized] private Coroutine? _appearance;
    [NonSerialized] private bool _appearanceStarted;

    public event Action<CheckPoint>? OnPointCompleted;

    public bool IsFinish => _finishPoint;

    /// <summary>Whether the gate takes the player now (its collider is on).</summary>
    public bool IsLive => collider is not null && collider && collider.enabled;

    public virtual void EnablePoint()
    {
        if (gameObject.activeInHierarchy)
        {
            _appearance = StartCoroutine(Appearance());
            _appearanceStarted = true;
        }
        if (collider is not null && collider) collider.enabled = true;
    }

    private IEnumerator Appearance()
    {
        Play(show);
        yield return new WaitForSeconds(AppearanceSeconds);
        _appearance = null;
        CompleteAppearance();
    }

    public void CompleteAppearance()
    {
        if (!_finishPoint) SetArrows(true);
        Play(idle);
        Stop(show);
    }

    /// <summary>Takes the gate out of the race: the idle effect gives way to the hide effect and the collider turns off (whichever of them the gate has).</summary>
    public void DisablePoint()
    {
        Stop(idle);
        Play(hide);
        if (collider is not null && collider) collider.enabled = false;
    }

    public void RemoveAllAnimation()
    {
        Stop(idle);
        Stop(hide);
        Stop(show);
    }

    /// <summary>Marks the gate as the finish: it shows no direction arrows.</summary>
    public void SetFish()
    {
        _finishPoint = true;
        SetArrows(false);
    }

    /// <summary>Turns the direction arrows to point at <paramref name="next"/>.</summary>
    public void InitDirection(Transform next)
    {
        if (arrowsDirection is null || !arrowsDirection || next is null || !next) return;
        arrowsDirection.LookAt(next);
        arrowsDirection.Rotate(new Vector3(90f, 0f, 0f), Space.Self);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other)) return;
        if (_appearanceStarted)
        {
            if (_appearance is not null) StopCoroutine(_appearance);
            _appearance = null;
            CompleteAppearance();
        }
        OnPointCompleted?.Invoke(this);
    }

    private void SetArrows(bool on)
    {
        if (arrowsDirection is not null && arrowsDirection) arrowsDirection.gameObject.SetActive(on);
    }

    private static void Play(ParticleSystem? p)
    {
        if (p is not null && p) p.Play();
    }

    private static void Stop(ParticleSystem? p)
    {
        if (p is not null && p) p.Stop();
    }

    protected override void OnDrawGizmos()
    {
        if (collider is BoxCollider box && box)
        {
            Gizmos.color = new Color(0f, 1f, 0f, 0.5f);
            Gizmos.matrix = transform.localToWorldMatrix;
            Gizmos.DrawWireCube(box.center, box.size);
            Gizmos.matrix = Matrix4x4.Identity;
        }
    }
}
