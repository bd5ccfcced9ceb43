namespace FlockDash.Engine;

/// <summary>
/// Static access to the current context's 2D physics: world gravity, rays and point tests with
/// layer masks, and the layer collision matrix. Queries see the scene as it is when they are made
/// (transform moves and collider changes are applied first) and skip triggers unless asked.
/// </summary>
public static class Physics2D
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = -1;

    private static PhysicsWorld World => EngineContext.Current.GetService<PhysicsWorld>();

    /// <summary>World gravity in m/s²; (0, -9.81) unless set.</summary>
    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether queries report trigger colliders; false unless set.</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>Whether a ray that starts inside a collider reports it at distance 0; true unless set.</summary>
    public static bool QueriesStartInColliders
    {
        get => World.QueriesStartInColliders;
        set => World.QueriesStartInColliders = value;
    }

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> along the ray from
    /// <paramref name="origin"/> in <paramref name="direction"/> (any length), at most
    /// <paramref name="distance"/> metres away; a hit that reads as false when there is none.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var w = World;
        return w.Raycast(origin, direction, distance, layerMask, w.QueriesHitTriggers);
    }

    /// <summary>As <see cref="Raycast(Vector2, Vector2, float, int)"/>, choosing whether triggers count.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool hitTriggers)
        => World.Raycast(origin, direction, distance, layerMask, hitTriggers);

    /// <summary>The first collider on a layer of the mask whose shape contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        var w = World;
        return w.OverlapPoint(point, layerMask, w.QueriesHitTriggers);
    }

    /// <summary>Turns collisions between two layers off (or back on) in the project's matrix, at once.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
        => EngineContext.Current.Settings.SetLayersCollide(layerA, layerB, !ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
        => !EngineContext.Current.Settings.LayersCollide(layerA, layerB);
}
