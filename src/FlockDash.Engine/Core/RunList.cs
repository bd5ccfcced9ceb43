namespace FlockDash.Engine;

/// <summary>
/// The items a service steps every frame (animators, particle systems ...). Adds and removes
/// during a walk are safe: a removed item leaves a hole that is closed after the walk, and an
/// item added during a walk is first stepped in the next walk.
/// </summary>
internal sealed class RunList<T> where T : class
{
    private T?[] _items = new T?[16];
    private int _count;
    private int _walkCount = -1;
    private bool _holes;

    public int Count => _count;

    public void Add(T item)
    {
        if (IndexOf(item) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0) return;
        _items[i] = null;
        _holes = true;
        if (_walkCount < 0) Compact();
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    /// <summary>Calls <paramref name="step"/> on every item present when the walk began.</summary>
    public void Walk<TArg>(Action<T, TArg> step, TArg arg, EngineLog log)
    {
        _walkCount = _count;
        try
        {
            for (int i = 0; i < _walkCount; i++)
            {
                var item = _items[i];
                if (item == null) continue;
                try { step(item, arg); }
                catch (Exception e) { log.Write(LogLevel.Error, $"{item}: {e}"); }
            }
        }
        finally
        {
            _walkCount = -1;
            if (_holes) Compact();
        }
    }

    private int IndexOf(T item)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_items[i], item)) return i;
        return -1;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item != null) _items[w++] = item;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }
}
