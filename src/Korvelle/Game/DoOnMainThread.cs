using Korvelle.Platform.Scene;

namespace Korvelle.Game;

/// <summary>
/// Hands work from other threads (the ad SDK's callbacks) to the main thread, and lets main-thread code defer a step
/// to the next drain. One process-wide queue that outlives scene reloads; the one component in the scene drains it once per frame.
/// </summary>
public class DoOnMainThread : Behaviour
{
    public static readonly Queue<Action> ExecuteOnMainThread = new();

    // Held only to append, remove or test for emptiness; never while an action runs.
    static readonly object QueueMutex = new();

    /// <summary>Appends an action at the tail; callable from any thread; never runs it.</summary>
    public static void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (QueueMutex) ExecuteOnMainThread.Enqueue(action);
    }

    public static int pendingCount
    {
        get { lock (QueueMutex) return ExecuteOnMainThread.Count; }
    }

    public override void Update() => Drain();

    /// <summary>Runs queued actions in order until the queue is empty; an action enqueued meanwhile runs in this same drain.</summary>
    public void Drain()
    {
        while (true)
        {
            Action action;
            lock (QueueMutex)
            {
                if (ExecuteOnMainThread.Count == 0) return;
                action = ExecuteOnMainThread.Dequeue();
            }
            try
            {
                action();
            }
            catch (Exception e)
            {
                // The failed action is already gone; the rest wait for the next frame's drain.
                log.Error($"main-thread action failed: {e}");
                return;
            }
        }
    }
}
