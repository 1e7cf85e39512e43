using Engine;
using Tarvo;

namespace Additions.CameraStaff;

/// <summary>A debug probe: each frame it casts a ray from itself to the player car, logs what it hits on its layers and draws the ray in red.</summary>
public class CameraCheckObstacleInLayer : Component
{
    public LayerMask layerMask = -1;
    public Transform? _target;
    public bool _isInit;

    protected override void Start()
    {
        var car = GameController.Instance?.Player1?.Car;
        if (car is null || !car)
        {
            Debug.LogWarning($"CameraCheckObstacleInLayer '{name}': there is no player car to watch.");
            return;
        }
        _target = car.transform;
        _isInit = true;
    }

    protected override void Update()
    {
        if (!_isInit || _target is null || !_target) return;
        var from = transform.position;
        var to = _target.position;
        if (Physics.Raycast(from, to - from, out var hit, float.PositiveInfinity, layerMask) && hit.collider is { } c)
            Debug.Log("Hit object: " + c.gameObject.name);
        Debug.DrawLine(from, to, Color.red);
    }
}
