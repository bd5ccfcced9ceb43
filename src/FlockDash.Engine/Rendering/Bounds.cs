namespace FlockDash.Engine;

/// <summary>An axis-aligned box in world units (x, y), given by its centre and extents (half sizes).</summary>
public readonly record struct Bounds(Vector2 Center, Vector2 Extents)
{
    public Vector2 Size => Extents * 2f;
    public Vector2 Min => Center - Extents;
    public Vector2 Max => Center + Extents;

    public static Bounds FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    /// <summary>The smallest box holding every corner of a rectangle after an affine map (rotation and scale included).</summary>
    public static Bounds OfTransformedRect(Vector2 min, Vector2 max, Matrix3x2 m)
    {
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(new Vector2(max.X, min.Y), m);
        var c = Vector2.Transform(max, m);
        var d = Vector2.Transform(new Vector2(min.X, max.Y), m);
        return FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    public bool Contains(Vector2 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }

    /// <summary>True when the boxes overlap; boxes that only touch along an edge do not.</summary>
    public bool Intersects(Bounds other)
    {
        var d = Vector2.Abs(Center - other.Center);
        var e = Extents + other.Extents;
        return d.X < e.X && d.Y < e.Y;
    }

    public Bounds Encapsulate(Vector2 point) => FromMinMax(Vector2.Min(Min, point), Vector2.Max(Max, point));

    public Bounds Expand(float amount) => new(Center, Extents + new Vector2(amount * 0.5f));

    public override string ToString() => FormattableString.Invariant($"Bounds(center ({Center.X:0.###}, {Center.Y:0.###}), size ({Size.X:0.###}, {Size.Y:0.###}))");
}
