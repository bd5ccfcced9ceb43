namespace FlockDash.Engine;

/// <summary>Queries and settings of the current context's 2D physics (<see cref="PhysicsWorld"/>).</summary>
public static class Physics2D
{
    /// <summary>A layer mask with every layer in it.</summary>
    public const int AllLayers = -1;

    private static PhysicsWorld World => EngineContext.Current.GetService<PhysicsWorld>();

    /// <summary>World gravity, (0, -9.81) unless changed.</summary>
    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// The nearest collider along the ray from <paramref name="origin"/> in <paramref name="direction"/>,
    /// within <paramref name="distance"/>, whose object's layer is in <paramref name="layerMask"/>.
    /// Triggers are skipped unless <paramref name="includeTriggers"/>. No hit: a default result, false as a bool.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
        => World.Raycast(origin, direction, distance, layerMask, includeTriggers);

    /// <summary>The first collider whose shape contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool includeTriggers = false)
        => World.OverlapPoint(point, layerMask, includeTriggers);

    /// <summary>Turns collisions between two layers off (or back on); both directions change together.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
        => EngineContext.Current.Settings.SetLayersCollide(layerA, layerB, !ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !EngineContext.Current.Settings.LayersCollide(layerA, layerB);

    /// <summary>Pushes moved transforms into the physics world now (queries do this themselves).</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
