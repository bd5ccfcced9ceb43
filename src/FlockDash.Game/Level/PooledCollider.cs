namespace FlockDash.Game.Level;

/// <summary>
/// One collision shape of a pooled block (its collider, or an obstacle's top to stand on), kept as
/// one box and one edge collider made with the block. At every spawn the one of the template's kind
/// becomes a copy of the template's collider and is switched on, the other is switched off, so play
/// adds and destroys no collider. A shape already as the template has it is left alone: changing a
/// shape makes the physics rebuild it.
/// </summary>
public sealed class PooledCollider
{
    private readonly BoxCollider2D _box;
    private readonly EdgeCollider2D _edge;

    /// <summary>Adds the two colliders, switched off; a box collider the object already has is used as the box.</summary>
    public PooledCollider(SceneObject owner, BoxCollider2D? existingBox = null)
    {
        _box = existingBox ?? owner.AddComponent<BoxCollider2D>(static c => c.Enabled = false);
        _edge = owner.AddComponent<EdgeCollider2D>(static c => c.Enabled = false);
    }

    public BoxCollider2D Box => _box;
    public EdgeCollider2D Edge => _edge;

    /// <summary>
    /// Becomes a copy of <paramref name="source"/> with the material: a box for a box, an edge for
    /// any other kind. With no source both are off. Returns the collider now in use, switched on.
    /// </summary>
    public Collider2D? CopyOf(Collider2D? source, PhysicsMaterial2D? material)
    {
        switch (BlockBase.GetColliderType(source))
        {
            case EBlockColliderType.Box2D: return CopyBox(source, material);
            case EBlockColliderType.Edge2D: return CopyEdge(source, material);
            default:
                Off();
                return null;
        }
    }

    /// <summary>The box, solid with the material; the source's trigger flag, offset and size when it is a box.</summary>
    public BoxCollider2D CopyBox(Collider2D? source, PhysicsMaterial2D? material)
    {
        _edge.Enabled = false;
        // the box's setters mark the shape changed only when a value differs
        if (source is BoxCollider2D box) _box.CopyFrom(box);
        else _box.IsTrigger = false;
        _box.SharedMaterial = material;
        _box.Enabled = true;
        return _box;
    }

    /// <summary>The edge with the material; the source's trigger flag and offset, and its points when it is an edge.</summary>
    public EdgeCollider2D CopyEdge(Collider2D? source, PhysicsMaterial2D? material)
    {
        _box.Enabled = false;
        if (source is EdgeCollider2D edge && !SamePoints(_edge, edge)) _edge.CopyFrom(edge);
        else if (source != null)
        {
            // copying the points would rebuild the shape even when they are the same
            _edge.IsTrigger = source.IsTrigger;
            _edge.Offset = source.Offset;
            _edge.Density = source.Density;
        }
        _edge.SharedMaterial = material;
        _edge.Enabled = true;
        return _edge;
    }

    /// <summary>Both colliders off.</summary>
    public void Off()
    {
        _box.Enabled = false;
        _edge.Enabled = false;
    }

    private static bool SamePoints(EdgeCollider2D a, EdgeCollider2D b)
    {
        if (a.PointCount != b.PointCount) return false;
        for (int i = 0; i < a.PointCount; i++)
            if (a.GetPoint(i) != b.GetPoint(i)) return false;
        return true;
    }
}
