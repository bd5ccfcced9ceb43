namespace FlockDash.Engine;

/// <summary>
/// The behaviours that take one frame hook. Removal leaves a hole that is compacted after the
/// list is walked, so adds and removes during a walk are safe: a behaviour added during a walk
/// gets its first call in the next walk.
/// </summary>
internal sealed class HookList
{
    // room for a busy scene, so that behaviours switched on in play add nothing
    private Behaviour?[] _items = new Behaviour?[256];
    private int _count;
    private int _holes;
    private int _walking;
    private readonly Func<Behaviour, int> _getIndex;
    private readonly Action<Behaviour, int> _setIndex;

    public HookList(Func<Behaviour, int> getIndex, Action<Behaviour, int> setIndex)
    {
        _getIndex = getIndex;
        _setIndex = setIndex;
    }

    public int Count => _count;
    public Behaviour? this[int i] => _items[i];

    public void Add(Behaviour b)
    {
        if (_getIndex(b) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count] = b;
        _setIndex(b, _count);
        _count++;
    }

    public void Remove(Behaviour b)
    {
        int i = _getIndex(b);
        if (i < 0) return;
        _items[i] = null;
        _setIndex(b, -1);
        _holes++;
        if (_walking == 0) Compact();
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking == 0 && _holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            _items[w] = b;
            _setIndex(b, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
