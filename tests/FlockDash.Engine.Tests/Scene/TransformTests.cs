/*
 * Checks how a transform turns local position, rotation, and scale into world values, and what
 * reparenting does to those values and to the active state. Each test builds a small parent and
 * child pair under its own TestEngine and compares vectors through Near, which allows for
 * rounding. No frame is stepped, so every result must be available as soon as a property is set or
 * a parent is changed.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Scene;

public class TransformTests : IDisposable
{
    private readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Compares by distance, because values that pass through a rotation pick up small
    /// floating-point errors and would fail an exact comparison.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void ChildWorldPosition_FollowsParentTranslationRotationAndScale()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 5, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        // Scale comes first, then rotation, then translation: (1, 0) becomes (2, 0), then (0, 2),
        // and adding (10, 5) gives (10, 7).
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // one unit along the parent's x, scaled by 2, rotated a quarter turn counter-clockwise
        Near(new Vector3(10, 7, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Rotation, 3);
        Near(new Vector3(2, 2, 1), child.Transform.LossyScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsWorldOrLocalValuesAsAsked(bool keepWorld)
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(3, -2, 1);
        parent.Transform.LocalRotation = 30;
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = new SceneObject("c");
        child.Transform.LocalPosition = new Vector3(4, 4, 0);
        child.Transform.LocalRotation = 10;

        child.Transform.SetParent(parent.Transform, keepWorld);

        if (keepWorld)
        {
            Near(new Vector3(4, 4, 0), child.Transform.Position);
            Assert.Equal(10f, child.Transform.Rotation, 3);
            Near(new Vector3(1, 1, 1), child.Transform.LossyScale);
        }
        else
        {
            Near(new Vector3(4, 4, 0), child.Transform.LocalPosition);
            // The local values now count from the parent: (4, 4) halves to (2, 2), a turn of 30
            // degrees brings x to about 0.73, and adding 3 gives about 3.73.
            Assert.NotEqual(4f, child.Transform.Position.X, 2);
        }
    }

    [Fact]
    public void WorldPositionSetter_UnderRotatedParent_RoundTrips()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(-7, 2, 0);
        parent.Transform.LocalRotation = -45;
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.Position = new Vector3(1, 1, 0);
        Near(new Vector3(1, 1, 0), child.Transform.Position);
        // Sends the stored local position through the parent again, so the test does not rely on
        // the Position getter alone.
        Near(new Vector3(1, 1, 0), new Vector3(parent.Transform.TransformPoint(new Vector2(child.Transform.LocalPosition.X, child.Transform.LocalPosition.Y)), 0));
    }

    [Fact]
    public void SetParent_RefusesCycles()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        // a is already the parent of b, so accepting this would leave both in a loop with no root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void ReparentingUnderInactiveParent_DeactivatesTheChild()
    {
        var off = new SceneObject("off");
        off.SetActive(false);
        var child = new SceneObject("c");
        Assert.True(child.ActiveInHierarchy);
        child.Transform.SetParent(off.Transform);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays on; only the combined state follows the parent.
        Assert.True(child.ActiveSelf);
        Assert.DoesNotContain(child, _engine.Context.Scene.Roots);
    }
}
