using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace FlockDash.Engine;

/// <summary>A rectangle of <see cref="Size"/> centred on the object's origin plus <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set { if (_size == value) return; _size = Vector2.Abs(value); ShapeChanged(); }
    }

    protected override void CopyShapeFrom(Collider2D other)
    {
        if (other is BoxCollider2D box) _size = box._size;
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var h = _size * 0.5f;
        var o = Offset;
        var v = new Vertices(4)
        {
            Vector2.Transform(o + new Vector2(-h.X, -h.Y), toBody).ToAether(),
            Vector2.Transform(o + new Vector2(h.X, -h.Y), toBody).ToAether(),
            Vector2.Transform(o + new Vector2(h.X, h.Y), toBody).ToAether(),
            Vector2.Transform(o + new Vector2(-h.X, h.Y), toBody).ToAether(),
        };
        ShapeBuilder.AddPolygon(v, Density, shapes, this);
    }

    internal override Bounds ComputeBounds(in Matrix3x2 localToWorld)
        => Bounds.OfTransformedRect(Offset - _size * 0.5f, Offset + _size * 0.5f, localToWorld);
}

/// <summary>A circle of <see cref="Radius"/> around the object's origin plus the offset; scaled by the larger axis scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = Math.Abs(value); ShapeChanged(); }
    }

    protected override void CopyShapeFrom(Collider2D other)
    {
        if (other is CircleCollider2D c) _radius = c._radius;
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var s = ScaleOf(toBody);
        float r = _radius * Math.Max(s.X, s.Y);
        if (r <= ShapeBuilder.MinExtent)
        {
            ShapeBuilder.ReportDegenerate(this);
            return;
        }
        shapes.Add(new CircleShape(r, Density) { Position = Vector2.Transform(Offset, toBody).ToAether() });
    }

    internal override Bounds ComputeBounds(in Matrix3x2 localToWorld)
    {
        var s = ScaleOf(localToWorld);
        float r = _radius * Math.Max(s.X, s.Y);
        return new Bounds(Vector2.Transform(Offset, localToWorld), new Vector2(r, r));
    }
}

/// <summary>
/// A line through <see cref="Points"/> (local space, at least two), solid from both sides. Bodies
/// slide along joined segments without catching on the joints.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>A copy of the points; setting them rebuilds the edge.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set { _points = ShapeBuilder.CopyPoints(value, 2, this); ShapeChanged(); }
    }

    public int PointCount => _points.Length;
    public Vector2 GetPoint(int index) => _points[index];

    protected override void CopyShapeFrom(Collider2D other)
    {
        if (other is EdgeCollider2D e) _points = (Vector2[])e._points.Clone();
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var v = new Vertices(_points.Length);
        for (int i = 0; i < _points.Length; i++)
        {
            var p = Vector2.Transform(_points[i] + Offset, toBody).ToAether();
            // the solver cannot take segments shorter than its slop
            if (v.Count > 0 && (v[^1].ToNumerics() - p.ToNumerics()).LengthSquared() < ShapeBuilder.MinExtent * ShapeBuilder.MinExtent) continue;
            v.Add(p);
        }
        if (v.Count < 2)
        {
            ShapeBuilder.ReportDegenerate(this);
            return;
        }
        if (v.Count == 2) shapes.Add(new EdgeShape(v[0], v[1]));
        else shapes.Add(new ChainShape(v, false));
    }

    internal override Bounds ComputeBounds(in Matrix3x2 localToWorld) => ShapeBuilder.BoundsOf(_points, Offset, localToWorld);
}

/// <summary>
/// A closed outline through <see cref="Points"/> (local space, at least three, either winding).
/// Concave outlines and outlines of more than eight points are split into convex pieces.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>A copy of the points; setting them rebuilds the shape.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set { _points = ShapeBuilder.CopyPoints(value, 3, this); ShapeChanged(); }
    }

    public int PointCount => _points.Length;
    public Vector2 GetPoint(int index) => _points[index];

    protected override void CopyShapeFrom(Collider2D other)
    {
        if (other is PolygonCollider2D p) _points = (Vector2[])p._points.Clone();
    }

    internal override void BuildShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var v = new Vertices(_points.Length);
        for (int i = 0; i < _points.Length; i++) v.Add(Vector2.Transform(_points[i] + Offset, toBody).ToAether());
        ShapeBuilder.AddPolygon(v, Density, shapes, this);
    }

    internal override Bounds ComputeBounds(in Matrix3x2 localToWorld) => ShapeBuilder.BoundsOf(_points, Offset, localToWorld);
}

internal static class ShapeBuilder
{
    /// <summary>Smaller than this (world units) the solver cannot resolve a shape.</summary>
    public const float MinExtent = 0.005f;

    public static void AddPolygon(Vertices v, float density, List<Shape> shapes, Collider2D owner)
    {
        if (v.Count < 3 || Math.Abs(v.GetSignedArea()) < MinExtent * MinExtent)
        {
            ReportDegenerate(owner);
            return;
        }
        if (!v.IsCounterClockWise()) v.Reverse();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            shapes.Add(new PolygonShape(v, density));
            return;
        }
        List<Vertices> parts;
        try
        {
            parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit);
        }
        catch (Exception e)
        {
            owner.SceneObject.Graph.Context.Log.Write(LogLevel.Error, $"{owner}: its outline cannot be split into convex pieces ({e.Message}); it has no shape - check setup!");
            return;
        }
        foreach (var part in parts)
            if (part.Count >= 3 && Math.Abs(part.GetSignedArea()) >= MinExtent * MinExtent) shapes.Add(new PolygonShape(part, density));
    }

    public static void ReportDegenerate(Collider2D owner)
        => owner.SceneObject.Graph.Context.Log.WriteOnce(LogLevel.Warning, "degenerate:" + owner.SceneObject.Name,
            $"{owner}: its shape is too small to collide - check setup!");

    public static Vector2[] CopyPoints(Vector2[]? points, int min, Collider2D owner)
    {
        if (points == null || points.Length < min)
        {
            owner.SceneObject.Graph.Context.Log.Write(LogLevel.Warning, $"{owner}: needs at least {min} points, got {points?.Length ?? 0}; the shape is left empty - check setup!");
            return points == null ? Array.Empty<Vector2>() : (Vector2[])points.Clone();
        }
        return (Vector2[])points.Clone();
    }

    public static Bounds BoundsOf(Vector2[] points, Vector2 offset, in Matrix3x2 m)
    {
        if (points.Length == 0) return new Bounds(Vector2.Transform(offset, m), Vector2.Zero);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < points.Length; i++)
        {
            var p = Vector2.Transform(points[i] + offset, m);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }
}
