/*
 * Checks that systems can be created while the runtime is calling hooks: Late asks for one system
 * from each of its two frame hooks, and the test then looks both up.
 */
namespace Engine.Tests.Core;

public sealed class EngineSystemTests
{
    private sealed class Late : IEngineSystem
    {
        public EngineRuntime? Runtime;
        public void Attach(EngineRuntime rt) => Runtime = rt;
        public void AfterLateUpdate() => Runtime!.GetSystem<MadeLate>();
        public void AfterUpdate() => Runtime!.GetSystem<MadeInUpdate>();
    }

    private sealed class MadeLate : IEngineSystem
    {
        public int LateCalls;
        public void AfterLateUpdate() => LateCalls++;
    }

    private sealed class MadeInUpdate : IEngineSystem;

    [Fact]
    public void A_system_made_inside_a_hook_joins_from_the_next_hook_without_breaking_the_frame()
    {
        using var t = new HostFixture().Scene("S", _ => { });
        t.Host.Start("S");
        t.Host.Runtime.AddSystem(new Late());
        t.Host.RunFrames(3);
        var made = t.Host.Runtime.FindSystem<MadeLate>()!;
        Assert.NotNull(t.Host.Runtime.FindSystem<MadeInUpdate>());
        // MadeLate is created during the AfterLateUpdate pass of frame 1 and misses that pass, so
        // three frames give calls in frames 2 and 3.
        Assert.Equal(2, made.LateCalls);
    }
}
