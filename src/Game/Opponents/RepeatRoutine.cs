using Shadowline.Engine;

namespace Shadowline.Game;

/// <summary>
/// Bodies for a delayed routine that an opponent starts anew in every frame a condition holds
/// (a watcher's <c>Dead</c>, a shot's <c>Latecall4</c>). Every start is a routine of its own that
/// waits and then runs the step, as a fresh iterator would; the bodies come back here when the
/// runner is done with them, so a condition that holds for a minute allocates nothing per frame.
/// Live bodies are bounded by the frames within one wait (180 for 3 s at 60 frames per second).
/// </summary>
internal sealed class RepeatRoutine
{
    private readonly Stack<Body> _free = new(8);
    private readonly Action _step;
    private readonly bool _realTime;
    private int _created;

    /// <summary>With <paramref name="realTime"/> the waits are in real seconds (they run on while time is stopped).</summary>
    public RepeatRoutine(Action step, bool realTime = false)
    {
        _step = step ?? throw new ArgumentNullException(nameof(step));
        _realTime = realTime;
    }

    /// <summary>Bodies handed out and not yet given back by the runner.</summary>
    public int Live => _created - _free.Count;

    /// <summary>A body that waits <paramref name="seconds"/> scaled seconds and then runs the step once.</summary>
    public IEnumerator<Wait> Next(float seconds)
    {
        Body b;
        if (_free.Count > 0) b = _free.Pop();
        else { b = new Body(this); _created++; }
        b.Arm(seconds);
        return b;
    }

    private sealed class Body(RepeatRoutine owner) : IEnumerator<Wait>
    {
        private readonly RepeatRoutine _owner = owner;
        private float _seconds;
        private int _state; // 0 armed, 1 waiting, 2 done, 3 back in the pool

        public void Arm(float seconds) { _seconds = seconds; _state = 0; }

        public Wait Current => _owner._realTime ? Wait.RealSeconds(_seconds) : Wait.Seconds(_seconds);
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0: _state = 1; return true;
                case 1: _state = 2; _owner._step(); return false;
                default: return false;
            }
        }

        public void Reset() => _state = 0;

        public void Dispose()
        {
            if (_state == 3) return;
            _state = 3;
            _owner._free.Push(this);
        }
    }
}
