namespace Gridiron.Engine;

/// <summary>What a <see cref="LiveList{T}"/> reads through.</summary>
internal interface ILiveSource<out T>
{
    int LiveCount { get; }
    T LiveAt(int index);
}

/// <summary>
/// A read-only view read live through its owner, by index; walking it allocates nothing. It
/// sees items added or removed after it was taken, and reads whatever its owner says now: a
/// torn-down owner reads empty, never the lists it handed on.
/// </summary>
public readonly struct LiveList<T> : IReadOnlyList<T>
{
    private readonly ILiveSource<T> _source;
    internal LiveList(ILiveSource<T> source) => _source = source;
    public int Count => _source.LiveCount;
    public T this[int index] => _source.LiveAt(index);
    public Enumerator GetEnumerator() => new(_source);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly ILiveSource<T> _source;
        private int _i;
        internal Enumerator(ILiveSource<T> source) { _source = source; _i = -1; }
        public readonly T Current => _source.LiveAt(_i);
        readonly object? System.Collections.IEnumerator.Current => Current;
        public bool MoveNext() => ++_i < _source.LiveCount;
        public void Reset() => _i = -1;
        public readonly void Dispose() { }
    }
}
