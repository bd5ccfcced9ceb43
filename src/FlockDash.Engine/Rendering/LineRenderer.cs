namespace FlockDash.Engine;

/// <summary>
/// A polyline of points with a width and a colour that blend from the start to the end. Points
/// are in world space, or in the object's local space when <see cref="UseWorldSpace"/> is false.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    /// <summary>Number of points; growing keeps the old points, new ones start at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths; reads the start width.</summary>
    public float Width
    {
        get => StartWidth;
        set { StartWidth = value; EndWidth = value; }
    }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Sets both colours; reads the start colour.</summary>
    public Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {_count} points");
        return _positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {_count} points");
        _positions[index] = position;
    }

    /// <summary>Replaces every point; the count becomes the array's length.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Point i in world space.</summary>
    public Vector2 GetWorldPoint(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? new Vector2(p.X, p.Y) : Transform.TransformPoint(new Vector2(p.X, p.Y));
    }

    /// <summary>Width at a fraction 0..1 along the line (by point index).</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);

    public Color ColorAt(float t)
    {
        var c = Color.Lerp(StartColor, EndColor, t);
        return SharedMaterial == null ? c : c * SharedMaterial.Color;
    }

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position2, Vector2.Zero);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            var m = Transform.LocalToWorldMatrix;
            for (int i = 0; i < _count; i++)
            {
                var p = new Vector2(_positions[i].X, _positions[i].Y);
                if (!UseWorldSpace) p = Vector2.Transform(p, m);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            float pad = Math.Max(Math.Abs(StartWidth), Math.Abs(EndWidth)) * 0.5f;
            return Bounds.FromMinMax(min - new Vector2(pad), max + new Vector2(pad));
        }
    }
}
