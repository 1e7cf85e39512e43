namespace Kavra;

/// <summary>The next-frame queue under the name that code handing results to the main thread expects.</summary>
public class MainThreadDispatcher : NextFrameCall
{
    public static void Enqueue(Action action) => Add(action);
}
