using System.Collections;
using Engine;
using Engine.Tasks;
using Infrastructure.Services;
using Kavra;

namespace Game.Down;

/// <summary>
/// The Down scene's four tunnels: each shows its stored depth record, and the tunnel the player car leaves is
/// chosen: the other tunnels' shafts switch off, one hole a frame, and the chosen one's switch on.
/// </summary>
public class DownTunnels : Component
{
    public List<DownTunnel> downTunnels = new();

    private Coroutine? _disableCoroutine;
    private IRecordsService? _recordsService;

    public event Action<TunnelEnum>? OnTunnelChoose;

    public void Construct(IRecordsService recordsService) => _recordsService = recordsService;

    protected override void OnEnable()
    {
        foreach (var tunnel in downTunnels)
            if (tunnel is not null && tunnel) tunnel.OnPlayerChangeTunnel += ChooseTunnel;
    }

    protected override void OnDisable()
    {
        foreach (var tunnel in downTunnels)
            if (tunnel is not null && tunnel) tunnel.OnPlayerChangeTunnel -= ChooseTunnel;
    }

    protected override void Start() => LoadRecords();

    public void LoadRecords()
    {
        if (_recordsService is null) return;
        foreach (var tunnel in downTunnels)
            if (tunnel is not null && tunnel) tunnel.SetRecord(_recordsService.GetDistanceRecord(Scenes.Down, (int)tunnel.TunnelCount));
    }

    public void ChooseTunnel(TunnelEnum tunnel)
    {
        if (_disableCoroutine is not null) StopCoroutine(_disableCoroutine);
        _disableCoroutine = StartCoroutine(SwitchHoles(tunnel));
        OnTunnelChoose?.Invoke(tunnel);
    }

    private IEnumerator SwitchHoles(TunnelEnum chosen)
    {
        foreach (var other in downTunnels.Where(t => t is not null && t && t.TunnelCount != chosen).ToList())
        {
            StartCoroutine(other.DisableHoles());
            yield return null;
        }
        if (downTunnels.FirstOrDefault(t => t is not null && t && t.TunnelCount == chosen) is { } tunnel)
            StartCoroutine(tunnel.EnableHoles());
    }
}
