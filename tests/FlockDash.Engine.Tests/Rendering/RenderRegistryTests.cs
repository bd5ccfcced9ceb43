/*
 * Tests the order in which the registry hands out renderers for drawing, and the world bounds of a
 * line renderer. Make builds a named sprite object, and Order reads the registry's sorted list
 * back as one string of names, so a test can compare the whole order at once. Calling Order again
 * after a change shows whether the registry has taken the change in. The order is settled by
 * sorting layer, then order in the layer, render queue, depth, and at last by which renderer was
 * enabled first.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Rendering;

public class RenderRegistryTests : IDisposable
{
    private readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    private RenderRegistry Registry => _engine.Context.GetService<RenderRegistry>();

    /// <summary>
    /// The name must be unique within a test, as Order tells renderers apart by nothing else.
    /// </summary>
    private static SpriteRenderer Make(string name, string layer, int order, float z = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0, 0, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(name, 10, 10);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    private string Order()
    {
        var names = new List<string>();
        foreach (var r in Registry.SortedRenderers) names.Add(r.SceneObject.Name);
        return string.Join(" ", names);
    }

    [Fact]
    public void Renderers_DrawBySortingLayerThenOrder()
    {
        // the project's sorting layers: Background, Default, Road, Obstacles, Debris, Players, Gorvin, Foreground, Effects
        Make("player", "Players", 0);
        Make("sky", "Background", 5);
        Make("hills", "Background", -2);
        // The order of -100 does not bring the van forward, because the layer is compared first.
        // For the same reason "plain" with order 100 still comes before the crate with order 3.
        Make("van", "Gorvin", -100);
        Make("crate", "Obstacles", 3);
        Make("dust", "Debris", 0);
        Make("plain", "Default", 100);
        Assert.Equal("hills sky plain crate dust player van", Order());
    }

    [Fact]
    public void AnUnknownSortingLayer_DrawsWithDefault()
    {
        Make("road", "Road", 0);
        // Order 1 puts it after "plain" in Default but still before the Road layer, so it is
        // sorted among the Default renderers and not just pushed to the front or back.
        Make("lost", "NoSuchLayer", 1);
        Make("plain", "Default", 0);
        Assert.Equal("plain lost road", Order());
    }

    [Fact]
    public void Ties_GoByRenderQueueThenDepthThenTheOrderEnabled()
    {
        var a = Make("a", "Road", 0);
        Make("b", "Road", 0);
        // A larger z is farther away and is drawn earlier, so this one goes ahead of a and b
        // although it was enabled after them.
        Make("far", "Road", 0, z: 5f);
        var queued = Make("queued", "Road", 0);
        // At z 0 this renderer would lose to "far" by depth. Its queue puts it first, so the queue
        // is compared before the depth.
        queued.Material.RenderQueue = 2000;
        Assert.Equal("queued far a b", Order());
        // Switching off and on counts as being enabled anew, so a loses its place and goes behind
        // b.
        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal("queued far b a", Order());
    }

    [Fact]
    public void ChangesAtRunTime_ReorderTheNextDraw_AndSwitchedOffRenderersLeave()
    {
        var front = Make("front", "Default", 10);
        var back = Make("back", "Default", 0);
        var gone = Make("gone", "Default", 5);
        Assert.Equal("back gone front", Order());
        // Three changes at once: an order below the rest, a move to the last layer, and an
        // inactive object. None of them needs an engine step before the order is read again.
        front.SortingOrder = -1;
        back.SortingLayerName = "Effects";
        gone.SceneObject.SetActive(false);
        Assert.Equal("front back", Order());
        SceneObject.Destroy(back.SceneObject);
        _engine.Step();
        Assert.Equal("front", Order());
        // Only "front" is counted: "back" was destroyed and "gone" is still inactive.
        Assert.Equal(1, Registry.RendererCount);
    }

    [Fact]
    public void LineRenderer_BoundsHoldItsPointsInWorldSpaceWithHalfItsWidth()
    {
        var o = new SceneObject("line");
        o.Transform.Position = new Vector3(10, 0, 0);
        o.Transform.Rotation = 90f;
        var line = o.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.PositionCount = 3;
        line.SetPosition(0, new Vector3(0, 0, 0));
        line.SetPosition(1, new Vector3(2, 0, 0));
        line.SetPosition(2, new Vector3(2, 1, 0));
        line.Width = 0.2f;
        // The quarter turn takes local (x, y) to (-y, x), and the position adds 10 to x. The
        // points land on (10, 0), (10, 2) and (9, 2), and half the width, 0.1, widens that box on
        // all sides to 8.9..10.1 by -0.1..2.1.
        var b = line.Bounds;
        // local x points up after the quarter turn, local y points left
        Assert.Equal(8.9f, b.Min.X, 3);
        Assert.Equal(-0.1f, b.Min.Y, 3);
        Assert.Equal(10.1f, b.Max.X, 3);
        Assert.Equal(2.1f, b.Max.Y, 3);
        Assert.Equal(new Vector2(9, 2), line.GetWorldPoint(2));

        // Growing the count keeps the points already set and fills the new one with zero. The last
        // valid index is then 3, so 4 throws.
        line.PositionCount = 4;
        Assert.Equal(new Vector3(2, 1, 0), line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(4));
    }
}
