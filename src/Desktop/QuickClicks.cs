namespace Shadowline.Desktop;

/// <summary>
/// Finds the clicks the window library missed. It keeps only the mouse button's state at each poll, so a
/// press and its release that arrive between two polls (a touchpad's tap, a quick click in a slow frame)
/// leave no edge at all. The display's raw button events do carry them; each raw press is matched to the
/// window library's own press edge, which shows in the frame the raw press was read or in the next (its
/// poll reads the same events a moment earlier or later). A raw click whose press found no edge by the
/// frame after the one its release was read in was missed, and is reported as a tap then. The slack of a
/// frame more on both counts costs a rescued tap 1 frame; reporting a click twice would be worse.
/// </summary>
internal sealed class QuickClicks
{
    private const int Capacity = 8;
    private readonly Click[] _clicks = new Click[Capacity];
    private int _count, _missed;
    private long _frame;

    private struct Click
    {
        public long Press, Release; // frames they were read in; Release -1 while the button is still down
        public bool Seen;           // the window library showed its press
    }

    /// <summary>
    /// One frame: whether the window library saw the button go down, the raw edges read this frame in order
    /// (true: a press), and whether the pointer is over the window (a raw press elsewhere is not ours).
    /// True when a missed click is to be reported as a tap in this frame (one a frame; more wait their turn).
    /// </summary>
    public bool Frame(bool hostPressed, ReadOnlySpan<bool> rawEdges, bool pointerInside)
    {
        long k = _frame++;
        foreach (bool press in rawEdges)
        {
            if (press) { if (pointerInside) Add(k); }
            else EndNewestOpen(k);
        }
        if (hostPressed) MatchOldest(k);
        for (int i = 0; i < _count;)
        {
            ref var c = ref _clicks[i];
            if (c.Release < 0 || c.Release == k) { i++; continue; }
            if (!c.Seen) _missed++;
            _clicks[i] = _clicks[--_count]; // order among the rest does not matter: matching looks at frames
        }
        if (_missed == 0) return false;
        _missed--;
        return true;
    }

    private void Add(long frame)
    {
        if (_count == Capacity)
        {
            // A press whose release never came (the display went away mid-click): the oldest goes.
            int oldest = 0;
            for (int i = 1; i < _count; i++) if (_clicks[i].Press < _clicks[oldest].Press) oldest = i;
            _clicks[oldest] = _clicks[--_count];
        }
        _clicks[_count++] = new Click { Press = frame, Release = -1 };
    }

    private void EndNewestOpen(long frame)
    {
        int newest = -1;
        for (int i = 0; i < _count; i++)
            if (_clicks[i].Release < 0 && (newest < 0 || _clicks[i].Press > _clicks[newest].Press)) newest = i;
        if (newest >= 0) _clicks[newest].Release = frame;
    }

    private void MatchOldest(long frame)
    {
        int oldest = -1;
        for (int i = 0; i < _count; i++)
        {
            ref var c = ref _clicks[i];
            if (c.Seen || c.Press < frame - 2) continue;
            if (oldest < 0 || c.Press < _clicks[oldest].Press) oldest = i;
        }
        if (oldest >= 0) _clicks[oldest].Seen = true;
    }
}
