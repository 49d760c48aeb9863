using System.Collections;
using Gridiron.Engine;

namespace Gridiron.App.Replay;

/// <summary>
/// A recording's frames kept as runs of identical samples, the way the file stores them: memory
/// follows the input's changes, not the session's length. Frames are read one after another, so
/// the last run found is tried first.
/// </summary>
public sealed class SampleRuns : IReadOnlyList<FingerSample>
{
    // Ends[i] is the frame count up to and including run i.
    private readonly List<int> _ends = new();
    private readonly List<FingerSample> _samples = new();
    private int _cursor;

    public int Count { get; private set; }
    public int RunCount => _samples.Count;

    public (FingerSample Sample, int Length) Run(int i) => (_samples[i], _ends[i] - (i > 0 ? _ends[i - 1] : 0));

    public void Add(in FingerSample s) => Add(s, 1);

    public void Add(in FingerSample s, int length)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(length, 1);
        if (length > int.MaxValue - Count) throw new InvalidOperationException("too many frames");
        Count += length;
        int last = _samples.Count - 1;
        if (last >= 0 && Same(_samples[last], s)) _ends[last] = Count;
        else
        {
            _samples.Add(s);
            _ends.Add(Count);
        }
    }

    public FingerSample this[int frame]
    {
        get
        {
            if ((uint)frame >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(frame));
            if (!Holds(_cursor, frame))
            {
                if (_cursor + 1 < _ends.Count && Holds(_cursor + 1, frame)) _cursor++;
                else
                {
                    int i = _ends.BinarySearch(frame);
                    // An exact hit is the end of a run, so the frame is in the next one.
                    _cursor = i >= 0 ? i + 1 : ~i;
                }
            }
            return _samples[_cursor];
        }
    }

    private bool Holds(int run, int frame) =>
        run < _ends.Count && frame < _ends[run] && (run == 0 || frame >= _ends[run - 1]);

    public IEnumerator<FingerSample> GetEnumerator()
    {
        for (var i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static bool Same(in FingerSample a, in FingerSample b) =>
        a.Down == b.Down && a.TappedWithinFrame == b.TappedWithinFrame && a.TouchCount == b.TouchCount
        && a.Position.X.Equals(b.Position.X) && a.Position.Y.Equals(b.Position.Y);
}
