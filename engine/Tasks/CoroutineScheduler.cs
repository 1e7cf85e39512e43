/*
 * Keeps every started task in one list and drives each as a stack of enumerators, the innermost on
 * top. Start runs a new task through Advance until it records a wait; ResumeFrame, ResumeFixed and
 * ResumeEndOfFrame each give Resume a test for their own waits, and Resume hands the tasks that
 * pass back to Advance. Ending, failing and being stopped all go through Finish, which only marks
 * the task, so that the list can be walked meanwhile. Resume drops marked tasks after its walk.
 */
namespace Engine.Tasks;

/// <summary>
/// Runs enumerator tasks. A task runs synchronously to its first wait; afterwards it is resumed after Update
/// (next frame, scaled seconds, other tasks, async operations, polled waits), after each physics step or at the
/// end of the frame. A yielded enumerator runs nested, in the same task, starting at once.
/// </summary>
public sealed class CoroutineScheduler
{
    private enum WaitKind { None, NextFrame, Seconds, EndOfFrame, FixedStep, Task, Operation }

    private sealed class RunningTask
    {
        public required Coroutine Handle;
        public readonly Stack<IEnumerator> Stack = new();
        public WaitKind Wait;
        public double Until;
        /// <summary>
        /// Frame count or physics step count at the yield, depending on Wait.
        /// </summary>
        public long Since;
        public Coroutine? WaitTask;
        public AsyncOperation? WaitOp;
        public bool Finished;
    }

    private readonly EngineRuntime runtime;
    private readonly List<RunningTask> tasks = new();

    internal CoroutineScheduler(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>
    /// Includes finished tasks that no Resume pass has removed yet; CountFor leaves them out.
    /// </summary>
    public int Count => tasks.Count;

    internal Coroutine Start(Component host, IEnumerator routine)
    {
        var task = new RunningTask { Handle = new Coroutine(host, routine) };
        task.Stack.Push(routine);
        // Added before its first run, so the routine can already be found by StopAll while it
        // runs.
        tasks.Add(task);
        Advance(task);
        return task.Handle;
    }

    internal void Stop(Component host, Coroutine handle)
    {
        foreach (var t in tasks)
            if (ReferenceEquals(t.Handle, handle) && ReferenceEquals(t.Handle.Host, host)) Finish(t);
    }

    internal void Stop(Component host, IEnumerator routine)
    {
        // Matches only the enumerator given to Start, not one running nested inside it.
        foreach (var t in tasks)
            if (ReferenceEquals(t.Handle.Routine, routine) && ReferenceEquals(t.Handle.Host, host)) Finish(t);
    }

    internal void StopAll(Component host)
    {
        foreach (var t in tasks)
            if (ReferenceEquals(t.Handle.Host, host)) Finish(t);
    }

    internal int CountFor(Component host) => tasks.Count(t => !t.Finished && ReferenceEquals(t.Handle.Host, host));

    private static void Finish(RunningTask t)
    {
        t.Finished = true;
        t.Handle.IsDone = true;
        t.Stack.Clear();
    }

    internal void ResumeFrame()
    {
        var ts = runtime.TimeState;
        // A null yielded in frame 10 is ready from frame 11. The 1e-9 keeps rounding in the time
        // sum from costing an extra frame.
        Resume(t => t.Wait switch
        {
            WaitKind.NextFrame => ts.frameCount > t.Since,
            WaitKind.Seconds => ts.time >= t.Until - 1e-9,
            WaitKind.Task => t.WaitTask!.IsDone,
            WaitKind.Operation => t.WaitOp!.isDone,
            _ => false,
        });
    }

    internal void ResumeFixed()
    {
        long step = runtime.TimeState.fixedStepCount;
        Resume(t => t.Wait == WaitKind.FixedStep && step > t.Since);
    }

    internal void ResumeEndOfFrame()
    {
        int frame = runtime.TimeState.frameCount;
        // Unlike the other counted waits this accepts the same frame, so a task yielding during
        // Update resumes at that frame's end.
        Resume(t => t.Wait == WaitKind.EndOfFrame && frame >= t.Since);
    }

    private void Resume(Func<RunningTask, bool> ready)
    {
        // Tasks started by a resumed task land beyond n and wait for a later pass; indexing
        // tolerates the list growing, where foreach would throw.
        int n = tasks.Count;
        for (int i = 0; i < n && i < tasks.Count; i++)
        {
            var t = tasks[i];
            if (t.Finished) continue;
            // Also sets IsDone, so tasks waiting on this one go on.
            if (t.Handle.Host.destroyed) { Finish(t); continue; }
            if (ready(t)) Advance(t);
        }
        tasks.RemoveAll(t => t.Finished);
    }

    private void Advance(RunningTask task)
    {
        var ts = runtime.TimeState;
        while (!task.Finished)
        {
            if (task.Stack.Count == 0) { Finish(task); return; }
            var top = task.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                // An exception in a nested enumerator ends the whole task; the outer ones never
                // see it.
                Debug.LogException(ex);
                Finish(task);
                return;
            }
            // Finish has emptied the stack, so the Pop below would throw.
            if (task.Finished) return; // stopped from inside
            if (!moved)
            {
                task.Stack.Pop();
                if (task.Stack.Count == 0) { Finish(task); return; }
                // The outer enumerator goes on at once, without losing a frame.
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    // A polled wait (an enumerator yielding null) inside a nested routine also lands here.
                    task.Wait = WaitKind.NextFrame; task.Since = ts.frameCount; return;
                case WaitForSeconds s:
                    task.Wait = WaitKind.Seconds; task.Until = ts.time + s.Seconds; return;
                case WaitForEndOfFrame:
                    task.Wait = WaitKind.EndOfFrame; task.Since = ts.frameCount; return;
                case WaitForFixedUpdate:
                    task.Wait = WaitKind.FixedStep; task.Since = ts.fixedStepCount; return;
                case Coroutine c:
                    // Nothing to wait for, so the same enumerator is moved on immediately.
                    if (c.IsDone) continue;
                    task.Wait = WaitKind.Task; task.WaitTask = c; return;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    task.Wait = WaitKind.Operation; task.WaitOp = op; return;
                // CustomYieldInstruction lands here too: its MoveNext polls keepWaiting once per
                // frame, and false resumes the outer enumerator in the same pass.
                case IEnumerator nested:
                    task.Stack.Push(nested);
                    continue;
                default:
                    task.Wait = WaitKind.NextFrame; task.Since = ts.frameCount; return;
            }
        }
    }
}
