using FlockDash.Game.Core;
using FlockDash.Game.Level;
using FlockDash.Game.Player;
using FlockDash.Game.Progress;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Core;

/// <summary>A bare road obstacle; it shows that the lead ran into it by going to the "DestroyedObject" layer.</summary>
public static class TestObstacle
{
    public static Obstacle New(float x = 0f)
    {
        var obj = new SceneObject("Obstacle") { Layer = LayerMask.NameToLayer("Obstacle") };
        obj.Transform.Position = new Vector3(x, 0.5f, 0f);
        return obj.AddComponent<Obstacle>();
    }

    public static int Hits(Obstacle obstacle) => obstacle.SceneObject.Layer == LayerMask.NameToLayer("DestroyedObject") ? 1 : 0;
}

public class ObstacleContactTests
{
    /// <summary>Hands an obstacle's solid contacts to the game manager, as an obstacle does.</summary>
    private sealed class ContactReporter : Behaviour
    {
        public Obstacle Obstacle = null!;
        public int Contacts;
        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            Contacts++;
            GameManager.Instance!.OnObstacleHitCollider(Obstacle, collision);
        }
    }

    private static Obstacle ObstacleAt(float x) => TestObstacle.New(x);

    private static BoxCollider2D ColliderUnder(Transform parent, string tag, float x)
    {
        var obj = new SceneObject("Part") { Tag = tag };
        obj.Transform.SetParent(parent, keepWorldPosition: false);
        obj.Transform.Position = new Vector3(x, 0.5f, 0f);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 1f);
        return box;
    }

    private static int Smashed => SaveLoadManager.Instance!.totalObstaclesSmashed;

    [Theory]
    [InlineData("PlayerBody", true, -0.5f, true)]   // the lead's body meets the obstacle from its left
    [InlineData("PlayerBody", true, 0f, true)]      // at the same x still counts
    [InlineData("PlayerBody", true, 0.01f, false)]  // from the right it does not
    [InlineData("Player", true, -0.5f, false)]      // the lead's other colliders do not count
    [InlineData("PlayerBody", false, -0.5f, false)] // nor does a follower's body
    public void TriggerContact_CountsOnlyTheLeadsBody_MeetingTheObstacleFromTheLeft(string tag, bool onLead, float dx, bool counts)
    {
        using var game = new GameHarness();
        game.StartRun();
        var gm = game.Game;
        var sheep = onLead ? gm.Player! : gm.GetFlockMember(0)!;
        float x = 10f;
        var obstacle = ObstacleAt(x);
        var collider = ColliderUnder(sheep.Transform, tag, x + dx);
        var lead = gm.Player;

        gm.OnObstacleHitTrigger(obstacle, collider);

        Assert.Equal(counts ? 1 : 0, Smashed);
        Assert.Equal(counts ? 1 : 0, TestObstacle.Hits(obstacle));
        Assert.Equal(counts, !ReferenceEquals(lead, gm.Player));
    }

    /// <summary>
    /// An obstacle with a solid box at x 50 that reports its contacts, and a "Player" collider
    /// (the lead's own, or one of another sheep) coming at it from the left or falling onto it.
    /// </summary>
    private static (ContactReporter Reporter, Obstacle Obstacle) SolidContact(GameHarness game, bool leadsCollider, bool fromAbove)
    {
        var gm = game.Game;
        var obstacle = ObstacleAt(50f);
        var reporter = obstacle.SceneObject.AddComponent<ContactReporter>();
        reporter.Obstacle = obstacle;
        var box = obstacle.SceneObject.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 1f);

        Transform owner = leadsCollider ? gm.Player!.Transform : new SceneObject("Stranger").Transform;
        var part = ColliderUnder(owner, "Player", 50f);
        // from above: it drops onto the top; from the left: it floats into the side at a run
        part.Transform.Position = fromAbove ? new Vector3(50f, 1.4f, 0f) : new Vector3(48.7f, 0.5f, 0f);
        var body = (leadsCollider ? part.SceneObject : owner.SceneObject).AddComponent<RigidBody2D>();
        if (!fromAbove)
        {
            body.GravityScale = 0f;
            body.Velocity = new Vector2(6f, 0f);
        }
        return (reporter, obstacle);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]   // a solid contact while not ducking never counts
    [InlineData(true, false, false)]   // the first "Player" collider touched is not the lead's
    public void SolidContact_CountsOnlyWhileDucking_AndOnlyForTheLead(bool ducking, bool leadsCollider, bool counts)
    {
        using var game = new GameHarness();
        game.StartRun();
        var (reporter, obstacle) = SolidContact(game, leadsCollider, fromAbove: false);
        if (ducking) game.Game.m_Duck!.StartDuck(() => { });

        game.StepUntil(() => reporter.Contacts > 0, 60, "the collider to run into the obstacle");

        Assert.Equal(counts ? 1 : 0, Smashed);
        Assert.Equal(counts ? 1 : 0, TestObstacle.Hits(obstacle));
    }

    [Fact]
    public void ADuckingLead_LandingOnAnObstaclesTop_DoesNotSmashIt()
    {
        using var game = new GameHarness();
        game.StartRun();
        var gm = game.Game;
        var lead = gm.Player;
        var (reporter, obstacle) = SolidContact(game, leadsCollider: true, fromAbove: true);
        gm.m_Duck!.StartDuck(() => { });

        game.StepUntil(() => reporter.Contacts > 0, 60, "the falling collider to land on the obstacle");

        Assert.Equal(0, Smashed);
        Assert.Equal(0, TestObstacle.Hits(obstacle));
        Assert.Same(lead, gm.Player);
    }

    [Theory]
    [InlineData(1f, 0f, false)]      // straight into its side
    [InlineData(0.8f, -0.6f, false)] // into its side, a little from above: more sideways than down
    [InlineData(0f, -1f, true)]      // onto its top
    [InlineData(-0.6f, -0.8f, true)] // onto its top, a little from the right
    [InlineData(0f, 1f, false)]      // from below
    public void AContactFromAbove_IsOneWhoseNormalPointsMoreDownThanSideways(float x, float y, bool fromAbove)
        => Assert.Equal(fromAbove, GameManager.IsFromAbove(new Vector2(x, y)));
}
