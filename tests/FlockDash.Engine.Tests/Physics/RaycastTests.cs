/*
 * Checks what Physics2D.Raycast and OverlapPoint report against static boxes whose faces are easy
 * to work out by hand. Each test makes its own TestEngine, places a few blocks and queries them,
 * mostly with rays going down from the origin. The tests cover masks, length, triggers, rays that
 * start inside a collider, and edits made since the last step. Two of them also flip the query
 * switches on Physics2D to show how the defaults change.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Physics;

public sealed class RaycastTests
{
    private static readonly Vector2 Down = new(0f, -1f);

    /// <summary>
    /// The crate fills y -1.5 to -0.5 and the road y -3.5 to -2.5. Floor alone must look through
    /// the crate, both layers together give the nearer crate, and a layer without objects gives no
    /// hit, seen as a null collider.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Floor" }, "Road")]
    [InlineData(new[] { "Obstacle" }, "Crate")]
    [InlineData(new[] { "Obstacle", "Floor" }, "Crate")]
    [InlineData(new[] { "Platform" }, null)]
    public void Raycast_SeesOnlyTheLayersInItsMask(string[] layers, string? expected)
    {
        using var e = new TestEngine();
        PhysicsScene.StaticBox(new Vector2(0f, -1f), new Vector2(1f, 1f), layer: "Obstacle", name: "Crate");
        PhysicsScene.StaticBox(new Vector2(0f, -3f), new Vector2(4f, 1f), layer: "Floor", name: "Road");

        var hit = Physics2D.Raycast(Vector2.Zero, Down, 10f, LayerMask.GetMask(layers));

        Assert.Equal(expected, hit.Collider?.Name);
        Assert.Equal(expected != null, (bool)hit);
    }

    [Fact]
    public void Raycast_ReportsTheNearestPointNormalAndDistance()
    {
        using var e = new TestEngine();
        // Created before the nearer block, so a query that returned the first collider it came
        // across would fail.
        PhysicsScene.StaticBox(new Vector2(0.2f, -3f), new Vector2(4f, 1f), name: "Far");
        var near = PhysicsScene.StaticBox(new Vector2(0f, -1f), new Vector2(1f, 1f), name: "Near");

        // The near block's top is at -0.5, so the distance is 0.5 in world units; measured in
        // lengths of this direction it would be 0.1.
        var hit = Physics2D.Raycast(new Vector2(0.1f, 0f), new Vector2(0f, -5f)); // direction of any length

        Assert.Same(near, hit.Collider);
        Assert.Equal(0.1f, hit.Point.X, 4);
        Assert.Equal(-0.5f, hit.Point.Y, 3);
        Assert.Equal(new Vector2(0f, 1f), hit.Normal);
        Assert.Equal(0.5f, hit.Distance, 3);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void Raycast_StopsAtItsDistance()
    {
        using var e = new TestEngine();
        PhysicsScene.StaticBox(new Vector2(0f, -2f), new Vector2(1f, 1f));

        // The block's top is at -1.5, so the first ray ends 0.1 short of it and the second reaches
        // 0.1 past it.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Down, 1.4f));
        Assert.True(Physics2D.Raycast(Vector2.Zero, Down, 1.6f));
    }

    [Fact]
    public void Raycast_SkipsTriggers_UnlessAsked()
    {
        using var e = new TestEngine();
        PhysicsScene.StaticBox(new Vector2(0f, -1f), Vector2.One, trigger: true, name: "Sensor");
        PhysicsScene.StaticBox(new Vector2(0f, -3f), Vector2.One, name: "Solid");

        Assert.Equal("Solid", Physics2D.Raycast(Vector2.Zero, Down).Collider?.Name);
        Assert.Equal("Sensor", Physics2D.Raycast(Vector2.Zero, Down, 10f, Physics2D.AllLayers, hitTriggers: true).Collider?.Name);
        // The switch changes what a call without the argument does; the call above got the sensor
        // while the switch was still off.
        Physics2D.QueriesHitTriggers = true;
        Assert.Equal("Sensor", Physics2D.Raycast(Vector2.Zero, Down).Collider?.Name);
    }

    [Fact]
    public void RayStartingInsideACollider_ReportsItAtTheOrigin_UnlessTurnedOff()
    {
        using var e = new TestEngine();
        var box = PhysicsScene.StaticBox(Vector2.Zero, new Vector2(2f, 2f), name: "Around");
        PhysicsScene.StaticBox(new Vector2(0f, -4f), Vector2.One, name: "Below");

        var inside = Physics2D.Raycast(Vector2.Zero, Down, 10f);
        Assert.Same(box, inside.Collider);
        Assert.Equal(0f, inside.Distance);
        Assert.Equal(Vector2.Zero, inside.Point);

        // Turned off, the surrounding box is left out altogether: the ray also crosses its bottom
        // face at y -1 without a hit and goes on to the block below.
        Physics2D.QueriesStartInColliders = false;
        Assert.Equal("Below", Physics2D.Raycast(Vector2.Zero, Down, 10f).Collider?.Name);
    }

    [Fact]
    public void Raycast_SeesTheSceneAsItIsNow()
    {
        using var e = new TestEngine();
        var moved = PhysicsScene.StaticBox(new Vector2(0f, -1f), Vector2.One, name: "Moved");
        // Lets the world take in the block at its first place, so the move that follows has an old
        // position to leave behind.
        e.Step();

        moved.Transform.Position = new Vector3(5f, -1f, 0f);   // no step in between
        var added = PhysicsScene.StaticBox(new Vector2(0f, -2f), Vector2.One, name: "Added");
        var grown = PhysicsScene.StaticBox(new Vector2(10f, -3f), Vector2.One, name: "Grown");
        grown.Size = new Vector2(1f, 4f);                        // top now at y = -1

        // The moved block's old top was at -0.5, above the added block's top at -1.5, so a stale
        // position would be hit first.
        Assert.Same(added, Physics2D.Raycast(Vector2.Zero, Down).Collider);
        Assert.Same(moved, Physics2D.Raycast(new Vector2(5f, 0f), Down).Collider);
        // The centre stays at -3 and the height grows to 4, which puts the top at -1; with the old
        // size the distance would be 2.5.
        Assert.Equal(1f, Physics2D.Raycast(new Vector2(10f, 0f), Down).Distance, 3);

        // This was the last block under the origin, so the ray now finds nothing.
        added.Enabled = false;
        Assert.False(Physics2D.Raycast(Vector2.Zero, Down));
    }

    [Fact]
    public void OverlapPoint_FindsTheColliderUnderAPoint()
    {
        using var e = new TestEngine();
        // Covers 2 to 4 on both axes: (3.9, 2.1) is just inside a corner and (4.1, 3) just outside
        // the right edge.
        var box = PhysicsScene.StaticBox(new Vector2(3f, 3f), new Vector2(2f, 2f), layer: "Obstacle");

        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(3.9f, 2.1f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4.1f, 3f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3f, 3f), LayerMask.GetMask("Floor")));
        Assert.True(box.OverlapPoint(new Vector2(2.5f, 3.5f)));
    }
}
