/*
 * Runs two hosts in one process and checks that static Instance lookups answer for the game being
 * run. The first game is built and stepped, then the second, and then the first is stepped again
 * to see that its own objects come back.
 */
using Engine;
using Tarvo;

namespace Game.Tests.Player;

/// <summary>Two games alive in one process (two hosts at once): each keeps its own player rig and scene singletons.</summary>
public sealed class TwoGamesTests
{
    /// <summary>
    /// Takes no host: the objects go to the game that is current, so call it straight after that
    /// game's Start.
    /// </summary>
    private static (PlayerController rig, GroundDetection ground) Build()
    {
        var ground = new GameObject("GroundDetection").AddComponent<GroundDetection>();
        var rig = new GameObject("Rig").AddComponent<PlayerController>();
        return (rig, ground);
    }

    [Fact]
    public void A_second_game_neither_takes_over_the_first_one_s_rig_nor_loses_its_own_singletons()
    {
        using var first = new HostFixture(label: "first-game");
        first.Host.Scenes.Register("Game", _ => { });
        first.Host.Start("Game");
        var (rigA, groundA) = Build();
        first.Host.RunFrames(1);

        using var second = new HostFixture(label: "second-game");
        second.Host.Scenes.Register("Game", _ => { });
        second.Host.Start("Game");
        var (rigB, groundB) = Build();
        second.Host.RunFrames(1);
        // A destroyed engine object converts to false, which is how a singleton that took itself
        // for a duplicate would show.
        Assert.True(groundB, "the second game's ground detection destroyed itself");
        Assert.Same(rigB, PlayerController.Instance);
        Assert.Same(groundB, GroundDetection.Instance);

        // Stepping the first host makes it current again, so Instance must now answer with its
        // rig.
        first.Host.RunFrames(1);
        Assert.Same(rigA, PlayerController.Instance);
        Assert.Same(groundA, GroundDetection.Instance);
    }
}
