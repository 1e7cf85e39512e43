using Engine;
using Game.WipeOut;

namespace Game.Tests.WipeOut;

/// <summary>The flamethrower chain's travelling gap, its stop, and the flamethrower that lights only for the player.</summary>
public class FlamethrowerTests
{
    private static (HostFixture host, FlamethrowerChain chain) Chain(int count = 3)
    {
        FlamethrowerChain chain = null!;
        var host = HostFixture.InScene(_ =>
        {
            chain = new GameObject("Chain").AddComponent<FlamethrowerChain>();
            for (int i = 0; i < count; i++) chain.flamethrowers.Add(TrapPieces.Flamethrower($"F{i}", new Vector3(i * 10, 0, 0)));
        });
        return (host, chain);
    }

    private static string State(FlamethrowerChain chain)
        => string.Concat(chain.flamethrowers.Select(f => f.Burning ? "F" : "-")) + " " + string.Concat(chain.flamethrowers.Select(f => f.prepareEffect!.isPlaying ? "w" : "."));

    [Fact]
    public void A_gap_of_cold_air_travels_along_the_chain_with_a_warning_before_each_fire_comes_back()
    {
        var (h, chain) = Chain();
        using var _ = h;
        chain.ActivateChain(null);
        var seen = new List<string>();
        // Half-way through each second from the start, with on and off times of 1 s.
        for (int second = 0; second < 8; second++)
        {
            h.Host.RunFor(TimeSpan.FromSeconds(second == 0 ? 0.5 : 1.0));
            seen.Add(State(chain));
        }
        Assert.Equal(
        [
            "FFF ...",   // all burn from the start
            "-FF ...",   // at 1 s #0 goes off
            "-FF ...",   // the first loop gives #0 no warning
            "--F w..",   // at 3 s #1 goes off and #0 warns
            "F-F ...",   // at 4 s #0 burns again
            "F-- .w.",   // at 5 s #2 goes off and #1 warns
            "FF- ...",   // at 6 s #1 burns again
            "-F- ..w",   // at 7 s #0 goes off and #2 warns: the second loop
        ], seen);
    }

    [Fact]
    public void Stopping_the_chain_puts_every_fire_out_and_leaves_a_warning_that_was_playing()
    {
        var (h, chain) = Chain();
        using var _ = h;
        chain.ActivateChain(null);
        h.Host.RunFor(TimeSpan.FromSeconds(3.5));
        Assert.Equal("--F w..", State(chain));
        chain.DiasbleChain(null);
        Assert.False(chain.Running);
        Assert.Equal("--- w..", State(chain));
        Assert.All(chain.flamethrowers, f => Assert.False(f.playerDectector!.gameObject.activeSelf));
        h.Host.RunFor(TimeSpan.FromSeconds(3));
        Assert.Equal("--- w..", State(chain));
    }

    [Fact]
    public void A_flamethrower_lit_by_the_player_warns_from_the_start_and_blows_only_while_the_player_is_in_its_fire()
    {
        Flamethrower thrower = null!; Rigidbody player = null!, other = null!;
        using var h = HostFixture.InScene(_ =>
        {
            thrower = TrapPieces.Flamethrower("F", Vector3.Zero, onEnter: true);
            player = TrapPieces.Player(new Vector3(0, 0, -6));
            other = TrapPieces.Player(new Vector3(5, 0, -6));
            other.gameObject.tag = "Untagged";
        });
        h.Host.RunPhysics(0.1);
        Assert.True(thrower.prepareEffect!.isPlaying);
        Assert.False(thrower.Burning);
        other.position = new Vector3(0, 0, 0);
        h.Host.RunPhysics(0.1);
        Assert.False(thrower.Burning);
        player.position = new Vector3(0.5f, 0, 0);
        h.Host.RunPhysics(0.1);
        Assert.True(thrower.Burning);
        Assert.True(thrower.PlayerInside);
        player.position = new Vector3(0, 0, -6);
        h.Host.RunPhysics(0.1);
        Assert.False(thrower.Burning);
        Assert.False(thrower.PlayerInside);
    }
}
