namespace Engine.Tests.Core;

/// <summary>
/// The static facades read the host of the calling async flow: hosts driven side by side keep their log lines
/// apart, and code running where no host was made writes into none of them.
/// </summary>
public sealed class AmbientHostTests
{
    [Fact]
    public async Task Hosts_driven_in_parallel_flows_each_keep_only_their_own_log_lines()
    {
        using var start = new Barrier(2);
        string[] Drive(string name)
        {
            using var t = new HostFixture(label: name).Scene("S", _ => { });
            t.Host.Start("S");
            start.SignalAndWait();
            for (int i = 0; i < 200; i++)
            {
                Debug.LogWarning($"{name} {i}");
                if (i % 20 == 0) t.Host.RunFrames(1);
            }
            return t.Host.Log.Where(l => l.Type == LogType.Warning).Select(l => l.Message).ToArray();
        }
        var lines = await Task.WhenAll(Task.Run(() => Drive("a")), Task.Run(() => Drive("b"))).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(Enumerable.Range(0, 200).Select(i => $"a {i}"), lines[0]);
        Assert.Equal(Enumerable.Range(0, 200).Select(i => $"b {i}"), lines[1]);
    }

    [Fact]
    public void A_flow_without_a_host_logs_into_none_even_while_another_host_runs()
    {
        using var t = new HostFixture().Scene("S", _ => { });
        t.Host.Start("S");
        t.Host.RunFrames(1);
        EngineRuntime? seen = t.Host.Runtime;
        // A thread that does not inherit this flow, as a worker of a library or a test without a host would be.
        var worker = new Thread(() =>
        {
            seen = EngineRuntime.Current;
            Debug.LogError("written where no host runs");
        });
        using (ExecutionContext.SuppressFlow()) worker.Start();
        Assert.True(worker.Join(TimeSpan.FromMinutes(1)), "the worker did not finish");
        Assert.Null(seen);
        Assert.Equal(0, t.Host.Count("written where no host runs"));
        // The flow that drives the host still has it.
        Assert.Same(t.Host.Runtime, EngineRuntime.Current);
    }

    [Fact]
    public async Task A_flow_keeps_its_host_across_awaits_on_other_threads_and_the_threads_it_used_keep_none_of_it()
    {
        using var t = new HostFixture().Scene("S", _ => { });
        t.Host.Start("S");
        var mine = t.Host.Runtime;
        // Off the test's own scheduler, each await may resume on another pool thread.
        var alongTheWay = await Task.Run(async () =>
        {
            var got = new List<EngineRuntime?>();
            for (int i = 0; i < 20; i++)
            {
                await Task.Delay(1);
                got.Add(EngineRuntime.Current);
            }
            return got;
        }).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.All(alongTheWay, r => Assert.Same(mine, r));
        // Pool work that does not inherit this flow sees no host, on whichever thread (some ran this flow) it runs.
        Task<EngineRuntime?>[] others;
        using (ExecutionContext.SuppressFlow())
            others = Enumerable.Range(0, 64).Select(_ => Task.Run(async () =>
            {
                await Task.Yield();
                return EngineRuntime.Current;
            })).ToArray();
        var seen = await Task.WhenAll(others).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.All(seen, Assert.Null);
        Assert.Same(mine, EngineRuntime.Current);
    }
}
