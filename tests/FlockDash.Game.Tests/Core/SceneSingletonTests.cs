/*
 * Pins down how a scene-wide single component is found through Instance: one already in the scene
 * is returned, one is created if there is none, and after a teardown the lookup gives null until a
 * new engine context starts. Each test therefore builds its own TestEngine before the first lookup
 * and disposes it at the end. TestManager adds a teardown counter to the base class, which shows
 * whether the subclass's own Destroy was reached.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Core;

public class SceneSingletonTests
{
    private sealed class TestManager : SceneSingleton<TestManager>
    {
        public int TeardownCalls;
        protected override void Destroy() => TeardownCalls++;
    }

    [Fact]
    public void Lookup_ReturnsTheComponentAlreadyInTheScene_AndCreatesNothing()
    {
        using var engine = new TestEngine();
        var placed = new SceneObject("Managers").AddComponent<TestManager>();
        // Counted after placing the manager and before the first lookup, so an object created by
        // the lookup would raise the second count.
        int objects = engine.Context.Scene.AllObjects().Count();

        Assert.Same(placed, TestManager.Instance);
        Assert.Same(placed, TestManager.Instance);
        Assert.Equal(objects, engine.Context.Scene.AllObjects().Count());
    }

    [Fact]
    public void Lookup_WithNoneInTheScene_CreatesExactlyOne_ThatSurvivesSceneLoads()
    {
        using var engine = new TestEngine();
        engine.Context.Scene.RegisterScene("Other", () => new SceneObject("Other root"));

        var created = TestManager.Instance!;
        Assert.Same(created, TestManager.Instance);
        Assert.Equal("(Singleton) " + typeof(TestManager).FullName, created.Name);
        Assert.Single(SceneObject.FindObjectsOfType<TestManager>());

        engine.Context.Scene.LoadScene("Other");
        Assert.True(created.SceneObject.IsAlive());
        Assert.Same(created, TestManager.Instance);
    }

    [Fact]
    public void Lookup_WithTwoInTheScene_KeepsTheFirst_AndReportsNothing()
    {
        using var engine = new TestEngine();
        var first = new SceneObject("A").AddComponent<TestManager>();
        new SceneObject("B").AddComponent<TestManager>();

        Assert.Same(first, TestManager.Instance);
        Assert.Equal(0, engine.Log.ErrorCount + engine.Log.WarningCount);
    }

    [Fact]
    public void AfterTeardown_LookupYieldsNone_AndCreatesNoNewInstance()
    {
        using var engine = new TestEngine();
        var manager = TestManager.Instance!;
        // Destroyed at once, with no frame stepped, so the lookup below already meets the closed
        // state.
        SceneObject.DestroyImmediate(manager.SceneObject);

        Assert.Equal(1, manager.TeardownCalls);
        Assert.Null(TestManager.Instance);
        Assert.Empty(SceneObject.FindObjectsOfType<TestManager>(includeInactive: true));
    }

    [Fact]
    public void SecondTeardown_DoesNotRunTheManagersTeardownAgain()
    {
        using var engine = new TestEngine();
        var a = new SceneObject("A").AddComponent<TestManager>();
        var b = new SceneObject("B").AddComponent<TestManager>();
        // Neither manager was looked up before. Destroying a runs its teardown, and b's later
        // destruction must not reach its own.
        SceneObject.DestroyImmediate(a.SceneObject);
        SceneObject.DestroyImmediate(b.SceneObject);

        Assert.Equal(1, a.TeardownCalls);
        Assert.Equal(0, b.TeardownCalls);
    }

    [Fact]
    public void NewEngineContext_OpensTheLookupAgain()
    {
        // The first context ends with its lookup closed by the teardown. It is disposed before the
        // next one is built, so only the new context can reopen the lookup.
        using (var engine = new TestEngine())
            SceneObject.DestroyImmediate(TestManager.Instance!.SceneObject);

        using var next = new TestEngine();
        Assert.NotNull(TestManager.Instance);
    }
}
