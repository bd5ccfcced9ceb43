/*
 * Checks the object pool that the audio manager also runs. InstantiatePooled hands out an instance
 * of a template, DestroyPooled puts it away, and IdleCount tells how many lie ready for that
 * template. Most tests use Burst, whose effect gives itself back through a timer started in Start,
 * so time has to be stepped for it to return. The counters in the effect show which life-cycle
 * calls a reused object gets again.
 */
using FlockDash.Engine.Tests.TestSupport;

namespace FlockDash.Engine.Tests.Audio;

/// <summary>
/// Every test makes its engine before it reads AudioManager.Current and keeps one template in a
/// variable, since idle instances are counted per template.
/// </summary>
public class PooledInstancingTests
{
    /// <summary>Plays once when handed out and gives itself back after its lifetime, like a destruction burst.</summary>
    private sealed class SelfReturningEffect : Behaviour
    {
        /// <summary>
        /// Over two uses of the same object Awakes stays at 1 while Starts and Enables reach 2.
        /// </summary>
        public int Awakes, Starts, Enables, Disables;
        public float LifetimeSeconds = 0.5f;

        protected override void Awake() => Awakes++;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;

        protected override void Start()
        {
            Starts++;
            // The return is scheduled in Start and not in Awake, because Start runs again on each
            // hand-out and so sets a new timer each time.
            Invoke(() => AudioManager.Current.DestroyPooled(SceneObject), LifetimeSeconds);
        }
    }

    private static Template Burst() => new("DestructionBurst", root =>
    {
        root.AddComponent<SelfReturningEffect>();
        new SceneObject("sparks").Transform.SetParent(root.Transform, keepWorldPosition: false);
    });

    [Fact]
    public void AReturnedObject_IsHandedOutAgain_PlacedAnew_AndStartsAgain()
    {
        using var engine = new TestEngine();
        var pool = AudioManager.Current;
        var template = Burst();

        var first = pool.InstantiatePooled(template, new Vector3(3f, 1f, 0f));
        engine.Step();
        var effect = first.GetComponent<SelfReturningEffect>()!;
        Assert.Equal(1, effect.Starts);

        // Slightly longer than the 0.5 s lifetime, so the timer has surely fired.
        engine.StepSeconds(0.55f);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, pool.IdleCount(template));

        var second = pool.InstantiatePooled(template, new Vector3(-2f, 4f, 0f), 30f);
        engine.Step();

        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        // The reused object must carry nothing over from its last use: no parent, and the new
        // position and rotation.
        Assert.Null(second.Transform.Parent);
        Assert.Equal(new Vector3(-2f, 4f, 0f), second.Transform.Position);
        Assert.Equal(30f, second.Transform.Rotation);
        Assert.Equal(1, effect.Awakes);
        Assert.Equal(2, effect.Starts);
        Assert.Equal(2, effect.Enables);
        Assert.Equal(0, pool.IdleCount(template));

        engine.StepSeconds(0.55f);
        Assert.Equal(1, pool.IdleCount(template)); // and it gives itself back again
    }

    [Fact]
    public void TwoAtOnce_AreTwoObjects_AndBothComeBack()
    {
        using var engine = new TestEngine();
        var pool = AudioManager.Current;
        var template = Burst();

        // The second request comes while the first object is still out, so the pool has to build
        // another one.
        var a = pool.InstantiatePooled(template, Vector3.Zero);
        var b = pool.InstantiatePooled(template, Vector3.One);
        engine.StepSeconds(0.6f);

        Assert.NotSame(a, b);
        Assert.Equal(2, pool.IdleCount(template));
    }

    [Fact]
    public void ReturningTwice_KeepsOneEntry()
    {
        using var engine = new TestEngine();
        var pool = AudioManager.Current;
        var template = Burst();
        var obj = pool.InstantiatePooled(template, Vector3.Zero);

        pool.DestroyPooled(obj);
        pool.DestroyPooled(obj);

        Assert.Equal(1, pool.IdleCount(template));
        Assert.Same(obj, pool.InstantiatePooled(template, Vector3.Zero));
        // The second hand-out is the real check: if returning twice had stored the object twice,
        // two users would now hold the same one.
        Assert.NotSame(obj, pool.InstantiatePooled(template, Vector3.Zero));
    }

    [Fact]
    public void AnObjectNotFromAPool_IsDestroyedInstead()
    {
        using var engine = new TestEngine();
        var plain = new SceneObject("plain");

        // An object the pool did not make has no template to be filed under, so it is destroyed;
        // the test looks after a frame has passed.
        AudioManager.Current.DestroyPooled(plain);
        engine.Step();

        Assert.True(plain.IsDestroyed);
    }

    [Fact]
    public void Preloading_BuildsIdleInstances_ThatWaitAcrossSceneLoads()
    {
        using var engine = new TestEngine();
        var pool = AudioManager.Current;
        var template = Burst();
        // Three are built and one is handed out, which leaves two idle. The scene load destroys
        // the one in use and must leave those two alone.
        pool.PreloadPooled(template, 3);
        var handedOut = pool.InstantiatePooled(template, Vector3.Zero);
        engine.Context.Scene.RegisterScene("Game", () => { });

        engine.Context.Scene.LoadScene("Game");
        engine.Step();

        Assert.True(handedOut.IsDestroyed, "a handed-out object belongs to the scene it was put in");
        // The pool must also forget the destroyed object, or it could be taken for one that can be
        // returned.
        Assert.False(pool.IsPooled(handedOut));
        Assert.Equal(2, pool.IdleCount(template));
        Assert.True(pool.InstantiatePooled(template, Vector3.Zero).ActiveInHierarchy);
    }

    [Fact]
    public void PreloadAskedWhileATemplateIsInstanced_WaitsForIt_AndItsInstancesWakeBeforeTheyArePutAway()
    {
        // a scene template readies its effects while it is being built, as the road does its scrap
        using var engine = new TestEngine();
        var pool = AudioManager.Current;
        var scrap = new Template("Scrap", root =>
        {
            root.AddComponent<SelfReturningEffect>();
            root.AddComponent<RigidBody2D>();
            root.AddComponent<CircleCollider2D>().Radius = 0.1f;
        });
        var road = new Template("Road", root =>
        {
            // Called while the road is being built, so the request is only noted; it is carried
            // out by the time Instantiate returns.
            pool.PreloadPooled(scrap, 3);
            // The number is how many should lie ready, not how many to add: two requests for 3
            // leave 3 idle, not 6.
            pool.PreloadPooled(scrap, 3); // a second effect sharing the same scrap
            Assert.Equal(0, pool.IdleCount(scrap)); // nothing is made while the road is
        });

        road.Instantiate(Vector3.Zero, 0f, null);

        Assert.Equal(3, pool.IdleCount(scrap));
        var part = pool.InstantiatePooled(scrap, new Vector3(2f, 5f, 0f));
        var effect = part.GetComponent<SelfReturningEffect>()!;
        Assert.Equal(1, effect.Awakes); // woke when it was made, not at its first use
        // Enabled once when it was built and once more when handed out.
        Assert.Equal(2, effect.Enables);
        Assert.NotNull(part.GetComponent<RigidBody2D>()!.Body); // its physics body was made then too
        // Being put away and taken out again must not leave the collider with a second fixture.
        Assert.Single(part.GetComponent<CircleCollider2D>()!.Fixtures);
    }

    [Fact]
    public void ReturningStopsTheObjectsTweens()
    {
        using var engine = new TestEngine();
        var pool = AudioManager.Current;
        var template = Burst();
        var obj = pool.InstantiatePooled(template, Vector3.Zero);
        // Runs for 2 s and only three frames are stepped, so it cannot have ended by itself when
        // the object is returned.
        var move = Tweens.MoveBy(obj, new Vector3(5f, 0f, 0f), new TweenOptions { TimeSeconds = 2f });
        engine.Step(3);

        pool.DestroyPooled(obj);

        Assert.False(move.IsRunning);
    }
}
