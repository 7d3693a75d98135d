namespace Shadowline.Engine;

/// <summary>
/// The frames a host handed its world, in order. Either the whole run (a recording), or a ring that
/// keeps only the frames of the last <see cref="KeepSeconds"/> (the crash report's replay). The ring
/// is one array made up front, so adding a frame allocates nothing.
/// </summary>
public sealed class InputTape
{
    /// <summary>A frame shorter than this still takes a slot; the ring is sized for frames this short.</summary>
    public const float ShortestFrame = 1f / 240f;

    private InputFrame[] _frames;
    private int _start, _count;
    private double _seconds;
    private readonly bool _ring;
    private readonly bool _capped;

    /// <summary>Seconds the ring keeps; infinity for a whole-run tape.</summary>
    public double KeepSeconds { get; }

    /// <summary>Frames added in all, kept or not.</summary>
    public long TotalFrames { get; private set; }

    /// <summary>Frames let go from the front of the ring; 0 while the tape holds the whole run.</summary>
    public long DroppedFrames => TotalFrames - _count;

    public int Count => _count;

    private InputTape(int capacity, bool ring, double keepSeconds, bool capped = false)
    {
        _frames = new InputFrame[capacity];
        _ring = ring;
        _capped = capped;
        KeepSeconds = keepSeconds;
    }

    /// <summary>A tape made up front for the first <paramref name="frames"/> frames of a run; past them it keeps
    /// nothing more (<see cref="HoldsWholeRun"/> turns false). Adding allocates nothing.</summary>
    public static InputTape FirstFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        return new(frames, ring: false, double.PositiveInfinity, capped: true);
    }

    /// <summary>True while every frame added is kept, from the first on.</summary>
    public bool HoldsWholeRun => TotalFrames == _count;

    /// <summary>A tape that keeps every frame (it grows as the run goes on).</summary>
    public static InputTape WholeRun() => new(1024, ring: false, double.PositiveInfinity);

    /// <summary>A tape that keeps the frames of the last <paramref name="seconds"/>, in a fixed ring.</summary>
    public static InputTape LastSeconds(double seconds)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a ring keeps more than 0 s");
        return new((int)Math.Ceiling(seconds / ShortestFrame) + 1, ring: true, seconds);
    }

    public InputFrame this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _frames[(_start + index) % _frames.Length];
        }
    }

    public void Add(in InputFrame frame)
    {
        TotalFrames++;
        if (!_ring)
        {
            if (_count == _frames.Length)
            {
                if (_capped) return;
                Array.Resize(ref _frames, _frames.Length * 2);
            }
            _frames[_count++] = frame;
            return;
        }
        if (_count == _frames.Length) DropFirst();
        _frames[(_start + _count) % _frames.Length] = frame;
        _count++;
        _seconds += frame.Delta;
        // Keep the newest frames that fit in the span; the last frame always stays.
        while (_count > 1 && _seconds - _frames[_start].Delta >= KeepSeconds) DropFirst();
    }

    private void DropFirst()
    {
        _seconds -= _frames[_start].Delta;
        _start = (_start + 1) % _frames.Length;
        _count--;
    }

    /// <summary>The frames kept, oldest first, in a new array (for writing a file, not per frame).</summary>
    public InputFrame[] ToArray()
    {
        var a = new InputFrame[_count];
        for (int i = 0; i < _count; i++) a[i] = this[i];
        return a;
    }
}
