using System.Collections.Concurrent;

namespace Shadowline.Engine;

/// <summary>
/// Reports from other threads (an ad network's loads) waiting for the main loop. Any thread may post;
/// the world runs them once per frame at one fixed point, in the order they were posted, so their
/// handlers only ever run on the main thread.
/// </summary>
public sealed class ReportQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action report) => _queue.Enqueue(report ?? throw new ArgumentNullException(nameof(report)));

    public int Count => _queue.Count;

    /// <summary>Runs the reports waiting now; one posted by a handler waits for the next frame.</summary>
    internal void Drain(World world)
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var report); i++)
        {
            if (!world.CatchComponentErrors) { report(); continue; }
            try { report(); }
            catch (Exception e) { world.ReportError(null, e); }
        }
    }
}
