namespace Game.Down;

/// <summary>The Down scene's tunnels; the value is the level index their records are kept under.</summary>
public enum TunnelEnum
{
    None = 0,
    Tunnel1 = 1,
    Tunnel2 = 2,
    Tunnel3 = 3,
    Tunnel4 = 4,
}
