using System.Reflection;
using FlockDash.Game.Level;
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Level;

/// <summary>
/// The real lead running into every obstacle template of the road, under the game scene's physics:
/// whatever height it meets one at, it is caught by the trigger (a hit) or gets up and over or
/// through, and is never held in place.
/// </summary>
public sealed class RunningIntoObstaclesTests : IDisposable
{
    private enum Outcome { Hit, Passed, Held }

    // a lead that moved less than this over that many frames is held
    private const int HeldFrames = 40;
    private const float HeldMetres = 0.05f;

    private GameHarness? _game;

    public static TheoryData<string> EveryObstacle()
    {
        var names = new TheoryData<string>();
        foreach (var field in typeof(ObstacleTemplates).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.GetValue(null) is Template t) names.Add(t.Name);
        return names;
    }

    public void Dispose() => _game?.Dispose();

    /// <summary>A running game with the generator off and the road empty; a new one after a sheep was lost.</summary>
    private GameHarness Game()
    {
        if (_game == null)
        {
            _game = new GameHarness();
            _game.StartRun();
        }
        _game.Game.PCGManager!.OnDisablePCG();
        _game.Game.m_FloorManager!.RemoveAllBlocks();
        return _game;
    }

    private static Obstacle Place(GameHarness game, Template template, float aheadOfLead)
    {
        var stats = template.Prototype.GetComponent<ObstacleStats>()!;
        var floor = game.Game.m_FloorManager!;
        float y = stats.m_ObjectLayer == "Platform" ? floor.m_fMidAirBlockPositionY : 0f;
        var obstacle = game.Game.PoolManager!.GetObstacle()!;
        obstacle.Spawn(stats, new Vector3(game.Game.Player!.Transform.Position.X + aheadOfLead, y, 0f), null);
        floor.m_BlockList.Add(obstacle);
        return obstacle;
    }

    /// <summary>Left end, right end and top of what the obstacle collides with, in world units.</summary>
    private static (float Left, float Right, float Top) Extent(Obstacle obstacle)
    {
        float left = float.MaxValue, right = float.MinValue, top = float.MinValue;
        foreach (var c in new[] { obstacle.Collider, obstacle.m_PlatformCollider })
        {
            if (c == null) continue;
            var b = c.Bounds;
            left = Math.Min(left, b.Min.X);
            right = Math.Max(right, b.Max.X);
            top = Math.Max(top, b.Max.Y);
        }
        return (left, right, top);
    }

    /// <summary>Puts the lead's front at x with its hooves at y, running.</summary>
    private static void PutLead(GameHarness game, float frontX, float feetY)
    {
        var lead = game.Game.Player!;
        var body = lead.SceneObject.GetComponent<RigidBody2D>()!;
        float front = lead.m_BoxCollider2D!.Bounds.Max.X - body.Position.X;
        body.Position = new Vector2(frontX - front, feetY);
        body.Velocity = new Vector2(lead.m_fCurrentSpeed, 0f);
    }

    /// <summary>Runs the lead on until it hit the obstacle, got past it, or stood held for a while.</summary>
    private (Outcome, string) RunOn(GameHarness game, Obstacle obstacle, float right)
    {
        var lead = game.Game.Player!;
        int destroyed = LayerMask.NameToLayer("DestroyedObject");
        var xs = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            game.Step();
            if (obstacle.SceneObject.Layer == destroyed || game.Game.Player != lead)
            {
                // the lost sheep's game goes on without us
                _game!.Dispose();
                _game = null;
                return (Outcome.Hit, "hit");
            }
            if (lead.m_BoxCollider2D!.Bounds.Min.X > right + 0.2f) return (Outcome.Passed, "passed");
            float x = lead.Transform.Position.X;
            xs.Add(x);
            if (xs.Count > HeldFrames && x - xs[^HeldFrames] < HeldMetres)
                return (Outcome.Held, $"held at {lead.Transform.Position} for {HeldFrames} frames, obstacle from {obstacle.Transform.Position.X - obstacle.SpriteWidthOverTwo:0.00} to {right:0.00}");
        }
        return (Outcome.Held, "neither caught nor past after 300 frames");
    }

    [Theory]
    [MemberData(nameof(EveryObstacle))]
    public void TheLead_MeetingAnObstacleAtAnyHeight_IsCaughtOrGetsOver_AndIsNeverHeld(string name)
    {
        var template = TemplateLibrary.Find(name)!;

        // from the road, then coming down at heights about the top, where the top's end meets the body
        foreach (float belowTop in new[] { float.NaN, 1f, 0.6f, 0.4f, 0.3f, 0.2f, 0.15f, 0.1f, 0.05f, 0f, -0.1f })
        {
            var game = Game();
            var obstacle = Place(game, template, 5f);
            bool hasTrigger = obstacle.Collider?.IsTrigger ?? false;
            game.Step();
            var (left, right, top) = Extent(obstacle);
            float feet = float.IsNaN(belowTop) ? 0f : Math.Max(0f, top - belowTop);
            PutLead(game, left - 0.4f, feet);

            var (outcome, what) = RunOn(game, obstacle, right);
            Assert.True(outcome != Outcome.Held, $"{name}, hooves at {feet:0.00} (top {top:0.00}): {what}");
            // along the road anything with a trigger catches the lead, and nothing else does
            if (float.IsNaN(belowTop)) Assert.Equal(hasTrigger ? Outcome.Hit : Outcome.Passed, outcome);
        }
    }

    [Theory]
    [MemberData(nameof(EveryObstacle))]
    public void AnObstacleTheLeadHasRunInto_WhileSwitchedOff_LetsItThrough_WhileThoseAheadComeBack(string name)
    {
        var template = TemplateLibrary.Find(name)!;

        // the lead's front a little way in, in the middle, near the far end
        foreach (float into in new[] { 0.1f, 0.4f, 0.7f, 0.95f })
        {
            var game = Game();
            int letThrough = LayerMask.NameToLayer("NonCollidingLayer");
            var floor = game.Game.m_FloorManager!;
            var obstacle = Place(game, template, 5f);
            var ahead = Place(game, ObstacleTemplates.Crate, 25f);
            floor.DisableObstacles();
            game.Step();
            var (left, right, _) = Extent(obstacle);
            PutLead(game, left + into * (right - left), 0f);
            game.Step();

            floor.EnableObstacles();
            Assert.Equal(letThrough, obstacle.SceneObject.Layer);
            Assert.Equal(LayerMask.NameToLayer("Obstacle"), ahead.SceneObject.Layer);
            var (outcome, what) = RunOn(game, obstacle, right);
            Assert.True(outcome == Outcome.Passed, $"{name}, lead's front {into:0.00} of the way in when the obstacles came back: {what}");
            // and for good, for the followers behind the lead too: the next switching leaves it alone
            floor.DisableObstacles();
            floor.EnableObstacles();
            Assert.Equal(letThrough, obstacle.SceneObject.Layer);
        }
    }
}
