/*
 * Turns the measures of the collider kinds into Aether shapes. A setter stores a measure in local
 * units and calls ShapeChanged, which marks the collider dirty; BuildShapes later maps the
 * measures through toBody into the body's frame and adds shapes to the caller's list, or adds none
 * and warns when the result is degenerate. WriteShapeRecipe must list whatever BuildShapes reads
 * beyond the matrix, density and offset, because ColliderRecycler hands over kept fixtures when
 * recipes match. ComputeBounds reads the current measures and the matrix it is given, not the
 * built fixtures, so it needs no rebuild first.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace FlockDash.Engine;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size
    {
        get => _size;
        // The sign is dropped before comparing, so setting (-2, 1) over (2, 1) changes nothing and
        // causes no rebuild.
        set { var s = Vector2.Abs(value); if (_size != s) { _size = s; ShapeChanged(); } }
    }

    public override void CopyFrom(Collider2D source)
    {
        base.CopyFrom(source);
        // Going through the property means a pooled box that already has this size is not marked
        // dirty by it.
        if (source is BoxCollider2D box) Size = box._size;
    }

    internal override void BuildShapes(Matrix3x2 toBody, float density, List<Shape> into)
    {
        var h = _size * 0.5f;
        var o = Offset;
        // Corners go counter-clockwise from the lower left, the order AddPolygon expects. Size (2,
        // 1) with offset (0.5, 0) gives corners from (-0.5, -0.5) to (1.5, 0.5).
        ShapeBuilder.AddPolygon(toBody, density, into, this,
            new Vector2(o.X - h.X, o.Y - h.Y), new Vector2(o.X + h.X, o.Y - h.Y),
            new Vector2(o.X + h.X, o.Y + h.Y), new Vector2(o.X - h.X, o.Y + h.Y));
    }

    internal override Bounds ComputeBounds(Matrix3x2 localToWorld)
        => Bounds.OfTransformedRect(Offset - _size * 0.5f, Offset + _size * 0.5f, localToWorld);

    internal override void WriteShapeRecipe(List<float> into)
    {
        into.Add(_size.X);
        into.Add(_size.Y);
    }
}

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>; under uneven scale it takes the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { float r = MathF.Abs(value); if (_radius != r) { _radius = r; ShapeChanged(); } }
    }

    public override void CopyFrom(Collider2D source)
    {
        base.CopyFrom(source);
        if (source is CircleCollider2D circle) Radius = circle._radius;
    }

    internal override void BuildShapes(Matrix3x2 toBody, float density, List<Shape> into)
    {
        // A circle shape cannot become an ellipse, so radius 0.5 under scale (2, 3) is built as
        // 1.5 and reaches past the scaled outline on the x axis.
        float r = _radius * AetherMath.MaxScale(toBody);
        if (r < ShapeBuilder.MinExtent)
        {
            ShapeBuilder.WarnDegenerate(this);
            return;
        }
        var c = Vector2.Transform(Offset, toBody);
        into.Add(new CircleShape(r, density) { Position = c.ToAether() });
    }

    internal override Bounds ComputeBounds(Matrix3x2 localToWorld)
    {
        // A body's rigid pose leaves axis lengths alone, so the scale taken from the world matrix
        // matches the one BuildShapes finds in toBody.
        float r = _radius * AetherMath.MaxScale(localToWorld);
        return new Bounds(Vector2.Transform(Offset, localToWorld), new Vector2(r, r));
    }

    internal override void WriteShapeRecipe(List<float> into) => into.Add(_radius);
}

/// <summary>
/// A line through <see cref="Points"/> (at least two, in local space, shifted by the offset). It has no
/// inside: things stop on either side of it. Floors and ramps are made of these.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>A copy of the points; setting copies the given array.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        // Null or an empty array both end as no points, which BuildShapes reports as degenerate.
        // There is no equality test, so setting the same points again still marks the collider
        // dirty.
        set { _points = value is { Length: > 0 } ? (Vector2[])value.Clone() : Array.Empty<Vector2>(); ShapeChanged(); }
    }

    public int PointCount => _points.Length;

    public Vector2 GetPoint(int index) => _points[index];

    public override void CopyFrom(Collider2D source)
    {
        base.CopyFrom(source);
        // CopyPoints may write into the current array, which is fine because the Points getter and
        // setter clone and no caller holds it. Its result must be assigned, since it may also be a
        // new array.
        if (source is EdgeCollider2D edge) { _points = ShapeBuilder.CopyPoints(edge._points, _points); ShapeChanged(); }
    }

    internal override void BuildShapes(Matrix3x2 toBody, float density, List<Shape> into)
    {
        var v = ShapeBuilder.TransformPoints(_points, Offset, toBody, dropRepeats: true);
        if (v.Count < 2)
        {
            ShapeBuilder.WarnDegenerate(this);
            return;
        }
        // Two points left after dropping repeats make a single edge, more make an open chain
        // (false means the ends are not joined). Density is not passed on because a line has no
        // area.
        if (v.Count == 2) into.Add(new EdgeShape(v[0], v[1]));
        else into.Add(new ChainShape(v, false));
    }

    internal override Bounds ComputeBounds(Matrix3x2 localToWorld) => ShapeBuilder.BoundsOf(_points, Offset, localToWorld);

    internal override void WriteShapeRecipe(List<float> into) => ShapeBuilder.WritePoints(_points, into);
}

/// <summary>
/// A closed polygon through <see cref="Points"/> in local space. Concave outlines and outlines of more
/// than eight corners are split into convex pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>A copy of the outline; setting copies the given array.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set { _points = value is { Length: > 0 } ? (Vector2[])value.Clone() : Array.Empty<Vector2>(); ShapeChanged(); }
    }

    public int PointCount => _points.Length;

    public Vector2 GetPoint(int index) => _points[index];

    public override void CopyFrom(Collider2D source)
    {
        base.CopyFrom(source);
        if (source is PolygonCollider2D polygon) { _points = ShapeBuilder.CopyPoints(polygon._points, _points); ShapeChanged(); }
        else if (source is BoxCollider2D box)
        {
            // The corners are centred on zero because base.CopyFrom has already taken the box's
            // offset and TransformPoints adds it at build time; adding it here would count it
            // twice.
            var h = box.Size * 0.5f;
            _points = new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) };
            ShapeChanged();
        }
    }

    internal override void BuildShapes(Matrix3x2 toBody, float density, List<Shape> into)
    {
        var v = ShapeBuilder.TransformPoints(_points, Offset, toBody, dropRepeats: true);
        // TransformPoints compares only neighbours in the list, so an outline closed by repeating
        // its first corner still has that repeat at the end.
        if (v.Count > 2 && v[0] == v[^1]) v.RemoveAt(v.Count - 1);
        if (v.Count < 3 || MathF.Abs(v.GetSignedArea()) < ShapeBuilder.MinArea)
        {
            ShapeBuilder.WarnDegenerate(this);
            return;
        }
        // This settles the winding for outlines given clockwise and for mirrored objects alike, so
        // no Mirrors test is needed. It must precede the convexity test and the partition, which
        // expect counter-clockwise input.
        v.ForceCounterClockWise();
        // Both conditions matter: an L of six corners is within the vertex limit but not convex,
        // so it goes on to be partitioned.
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            into.Add(new PolygonShape(v, density));
            return;
        }
        List<Vertices> parts;
        // Nothing has been added to the list yet, so an outline the partition rejects with one of
        // these exceptions leaves no partial shape behind.
        try { parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            ShapeBuilder.WarnDegenerate(this);
            return;
        }
        // Partitioning can leave slivers, which are skipped by the same area limit as whole
        // outlines.
        foreach (var part in parts)
            if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) >= ShapeBuilder.MinArea) into.Add(new PolygonShape(part, density));
    }

    internal override Bounds ComputeBounds(Matrix3x2 localToWorld) => ShapeBuilder.BoundsOf(_points, Offset, localToWorld);

    internal override void WriteShapeRecipe(List<float> into) => ShapeBuilder.WritePoints(_points, into);
}

internal static class ShapeBuilder
{
    /// <summary>
    /// Limits apply after mapping into the body's frame, so an object scaled down far enough
    /// becomes degenerate even with ordinary local measures.
    /// </summary>
    public const float MinExtent = 0.001f;
    public const float MinArea = 1e-6f;

    /// <summary>
    /// The source's points in a collider's own array, which no one else holds: written over when it
    /// has as many, so a pooled collider copying a template of the same point count makes nothing.
    /// </summary>
    public static Vector2[] CopyPoints(Vector2[] source, Vector2[] own)
    {
        if (own.Length != source.Length || own.Length == 0) return (Vector2[])source.Clone();
        Array.Copy(source, own, source.Length);
        return own;
    }

    /// <summary>Adds a convex polygon from corners in local space, keeping Aether's counter-clockwise winding under mirroring.</summary>
    public static void AddPolygon(Matrix3x2 toBody, float density, List<Shape> into, Collider2D owner, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var v = new Vertices(4)
        {
            Vector2.Transform(a, toBody).ToAether(),
            Vector2.Transform(b, toBody).ToAether(),
            Vector2.Transform(c, toBody).ToAether(),
            Vector2.Transform(d, toBody).ToAether(),
        };
        if (MathF.Abs(v.GetSignedArea()) < MinArea)
        {
            WarnDegenerate(owner);
            return;
        }
        // Corners must arrive counter-clockwise in local space. A scale of (-1, 1) has determinant
        // -1 and turns them clockwise, so the order is reversed.
        if (AetherMath.Mirrors(toBody)) v.Reverse();
        into.Add(new PolygonShape(v, density));
    }

    public static Vertices TransformPoints(Vector2[] points, Vector2 offset, Matrix3x2 m, bool dropRepeats)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points)
        {
            // The offset is added before the map, so it scales and rotates with the object.
            var q = Vector2.Transform(p + offset, m).ToAether();
            // The distance is measured to the last point kept, not the last one read: points at 0,
            // 0.0004, 0.0008 and 0.0012 leave 0 and 0.0012, so a dense run thins out instead of
            // vanishing.
            if (dropRepeats && v.Count > 0 && (v[^1] - q).LengthSquared() < MinExtent * MinExtent) continue;
            v.Add(q);
        }
        return v;
    }

    public static void WritePoints(Vector2[] points, List<float> into)
    {
        // Points are written raw, since the recipe already holds the matrix and offset. Two points
        // give five numbers: the count, then x and y of both.
        into.Add(points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            into.Add(points[i].X);
            into.Add(points[i].Y);
        }
    }

    public static Bounds BoundsOf(Vector2[] points, Vector2 offset, Matrix3x2 m)
    {
        // Without this, the loop would leave min above max; an empty outline gets a zero-sized box
        // at its offset instead.
        if (points.Length == 0) return new Bounds(Vector2.Transform(offset, m), Vector2.Zero);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            var q = Vector2.Transform(p + offset, m);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        return Bounds.FromMinMax(min, max);
    }

    public static void WarnDegenerate(Collider2D c)
    {
        var ctx = c.SceneObject.Graph.Context;
        // The key joins object name and collider type, so pooled copies with the same name share
        // one key.
        ctx.Log.WriteOnce(LogLevel.Warning, "degenerate-collider:" + c.SceneObject.Name + ":" + c.GetType().Name,
            $"Physics: {c} has no area or too few points and collides with nothing - check setup!");
    }
}
