using System.Collections;
using Engine;
using Engine.UI;
using Game.Race;

namespace Game.Down;

/// <summary>
/// One tunnel of the Down scene: its entry trigger (on this object) chooses the tunnel when the player car has
/// left it, its record label, and the holes of its shaft from the top down. The shaft is endless: once the car
/// has passed a hole below the top one, the top hole moves <see cref="RecycleDrop"/> units down to the bottom.
/// </summary>
public class DownTunnel : Component
{
    /// <summary>How far a recycled hole moves down: the holes of a shaft together are this tall.</summary>
    public const float RecycleDrop = 1275f;

    public TextLabel? record;
    public TunnelEnum tunnelCount;
    public List<Hole> holes = new();

    private readonly HashSet<Collider> _inside = new();

    public TunnelEnum TunnelCount => tunnelCount;

    public event Action<TunnelEnum>? OnPlayerChangeTunnel;

    protected override void OnEnable()
    {
        foreach (var hole in holes)
            if (hole is not null && hole) hole.OnHoleCompleted += HandleHoleCompleted;
    }

    protected override void OnDisable()
    {
        foreach (var hole in holes)
            if (hole is not null && hole) hole.OnHoleCompleted -= HandleHoleCompleted;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerColliders.IsPlayer(other)) _inside.Add(other);
    }

    // A car has several colliders: the tunnel is chosen once the last of them has left the trigger.
    protected override void OnTriggerExit(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other)) return;
        _inside.Remove(other);
        _inside.RemoveWhere(c => c is null || !c || !c.enabled);
        if (_inside.Count == 0) OnPlayerChangeTunnel?.Invoke(tunnelCount);
    }

    public void SetRecord(float value)
    {
        if (record is not null && record) record.text = string.Format(": {0:F1}m", value);
    }

    public IEnumerator DisableHoles()
    {
        foreach (var hole in holes.ToList())
        {
            if (hole is not null && hole) hole.gameObject.SetActive(false);
            yield return null;
        }
    }

    public IEnumerator EnableHoles()
    {
        foreach (var hole in holes.ToList())
        {
            if (hole is not null && hole) hole.gameObject.SetActive(true);
            yield return null;
        }
    }

    public void HandleHoleCompleted(Hole hole)
    {
        if (holes.Count == 0 || hole == holes[0]) return;
        var top = holes[0];
        holes.RemoveAt(0);
        holes.Add(top);
        if (top is not null && top) top.transform.position -= new Vector3(0f, RecycleDrop, 0f);
    }
}
