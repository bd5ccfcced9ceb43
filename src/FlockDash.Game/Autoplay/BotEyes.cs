using FlockDash.Game.Core;
using FlockDash.Game.Level;
using FlockDash.Game.Player;

namespace FlockDash.Game.Autoplay;

/// <summary>The lead sheep as the bot sees it, in world units.</summary>
internal struct LeadView
{
    public float Front;
    public float Back;
    public float Feet;
    public float Speed;
    public float Gravity;
    public float TapJumpHeight;
    public float HighJumpHeight;

    /// <summary>Top of the standing and of the ducking body above the feet.</summary>
    public float StandingTop;
    public float DuckingTop;

    public bool CanJump;
    public bool CanDuck;

    public readonly float Length => Front - Back;
}

/// <summary>The next thing on the road the lead must get past: the box that catches it.</summary>
internal struct BotThreat
{
    public Behaviour? Obstacle;
    public float Left;
    public float Right;
    public float Bottom;
    public float Top;

    /// <summary>It hangs at head height: a duck passes under it.</summary>
    public bool Hangs;

    /// <summary>Its top can be landed on (it has a top and is no hazard).</summary>
    public bool Landable;
}

/// <summary>
/// What the bot sees of a run: the lead sheep's body, feet, speed and jumps, and the nearest
/// obstacle ahead among the live blocks the floor streamer holds, with obstacles that follow
/// closely folded into it. It reads positions and shapes only, as a player reads the screen.
/// </summary>
internal sealed class BotEyes
{
    // height differences smaller than this are level
    private const float Level = 0.05f;

    private int _obstacleLayer = -2;
    private float _groundFeet;
    private bool _hasGround;
    private int _zombieLayer;

    public LeadView Lead;
    public BotThreat Threat;

    /// <summary>Whether <see cref="Lead"/> describes this frame's lead.</summary>
    public bool HasLead;

    /// <summary>Most obstacles ahead the bot keeps in mind at once.</summary>
    public const int MaxAhead = 12;

    private readonly BotThreat[] _ahead = new BotThreat[MaxAhead];

    /// <summary>The obstacles ahead, nearest first (the first is <see cref="Threat"/>).</summary>
    public ReadOnlySpan<BotThreat> Ahead => new(_ahead, 0, AheadCount);
    public int AheadCount { get; private set; }

    /// <summary>Looks at the lead and the road ahead; false when there is no obstacle to deal with.</summary>
    public bool Look(GameManager game, PlayerController lead)
    {
        if (_obstacleLayer == -2)
        {
            _obstacleLayer = LayerMask.NameToLayer("Obstacle");
            _zombieLayer = LayerMask.NameToLayer("Zombie");
        }
        AheadCount = 0;
        HasLead = SeeLead(game, lead);
        if (!HasLead) return false;
        var floor = game.m_FloorManager;
        if (floor == null || floor.m_BlockList == null) return false;
        var blocks = floor.BlockList;
        for (int i = 0; i < blocks.Count; i++)
            if (See(blocks[i], out var t)) Insert(t);
        if (AheadCount == 0) return false;

        // pieces that touch are one obstacle
        Threat = _ahead[0];
        for (int i = 1; i < AheadCount && !Threat.Hangs; i++)
        {
            var t = _ahead[i];
            if (t.Hangs || t.Left > Threat.Right + Level) break;
            Threat.Right = MathF.Max(Threat.Right, t.Right);
            Threat.Top = MathF.Max(Threat.Top, t.Top);
            Threat.Landable &= t.Landable;
        }
        return true;
    }

    // keeps the nearest MaxAhead obstacles, sorted by their left edge
    private void Insert(in BotThreat t)
    {
        int at = AheadCount;
        while (at > 0 && _ahead[at - 1].Left > t.Left) at--;
        if (at >= MaxAhead) return;
        int last = Math.Min(AheadCount, MaxAhead - 1);
        for (int i = last; i > at; i--) _ahead[i] = _ahead[i - 1];
        _ahead[at] = t;
        if (AheadCount < MaxAhead) AheadCount++;
    }

    /// <summary>Seconds from take-off until the lead is back at the level it jumped from.</summary>
    public float FlightSeconds(float height) => 2f * MathF.Sqrt(2f * MathF.Max(height, 0f) / Lead.Gravity);

    private bool SeeLead(GameManager game, PlayerController lead)
    {
        var body = lead.m_BoxCollider2D;
        var feet = lead.m_CircleCollider2D;
        if (body == null || feet == null) return false;
        var b = body.Bounds;
        var data = lead.InputData;
        bool grounded = data.m_bIsGrounded && !data.m_bIsJumping && !data.m_bIsFalling;
        // in the air the bot still thinks from the level it took off from
        float feetY = feet.Bounds.Min.Y;
        if (grounded || !_hasGround) _groundFeet = feetY;
        _hasGround = true;
        float bodyTop = b.Max.Y - feetY;
        feetY = _groundFeet;
        Lead.Front = b.Max.X;
        Lead.Back = b.Min.X;
        Lead.Feet = feetY;
        Lead.StandingTop = bodyTop;
        Lead.DuckingTop = lead.m_DuckCollider2D != null ? lead.m_DuckCollider2D.Bounds.Max.Y - feet.Bounds.Min.Y : bodyTop;
        Lead.Speed = lead.CurrentSpeed;
        float scale = lead.RigidBody?.GravityScale ?? 1f;
        Lead.Gravity = MathF.Max(0.1f, -Physics2D.Gravity.Y * scale);
        Lead.TapJumpHeight = lead.MaxTapJumpHeight;
        Lead.HighJumpHeight = lead.MaxHighJumpHeight;
        Lead.CanJump = grounded;
        Lead.CanDuck = grounded && !data.m_bIsDucking && game.m_Duck is not { IsActive: true };
        return true;
    }

    // an obstacle still ahead that would catch the lead, as a box
    private bool See(BlockBase block, out BotThreat t)
    {
        t = default;
        if (block is not Obstacle obstacle || !obstacle.SceneObject.ActiveInHierarchy) return false;
        int layer = obstacle.SceneObject.Layer;
        if (layer != _obstacleLayer && layer != _zombieLayer) return false;
        var box = obstacle.Collider;
        if (box == null || !box.Enabled) return false;
        var b = box.Bounds;
        // one lower than the feet still counts: the lead comes down to it off the top it stands on
        if (b.Max.X < Lead.Back) return false;
        float above = b.Min.Y - Lead.Feet;
        if (above > Lead.StandingTop + Level) return false;
        t.Obstacle = obstacle;
        t.Left = b.Min.X;
        t.Right = b.Max.X;
        t.Bottom = b.Min.Y;
        t.Top = b.Max.Y;
        t.Hangs = above > Lead.DuckingTop + Level * 0.5f;
        t.Landable = obstacle.m_PlatformCollider != null && !obstacle.SceneObject.CompareTag("Hazard");
        return true;
    }

    /// <summary>
    /// The distances from the lead's front to the obstacle at take-off from which a jump to the
    /// given height carries the lead clear: over all of it, or for one that can be landed on, at
    /// least over its front edge. False when no take-off point works; <paramref name="from"/> is
    /// then where the lead would be highest over the front edge.
    /// </summary>
    public bool JumpWindow(in BotThreat t, float height, out float from, out float to)
    {
        var lead = Lead;
        float g = lead.Gravity;
        float s = MathF.Max(lead.Speed, 0.1f);
        float v0 = MathF.Sqrt(2f * g * MathF.Max(height, 0f));
        float peak = v0 / g;
        float clearance = t.Top - lead.Feet + AutoplayMargins.Clearance;
        if (clearance >= height)
        {
            from = to = s * peak;
            return false;
        }
        float root = clearance > 0f ? MathF.Sqrt(v0 * v0 - 2f * g * clearance) : v0;
        float up = (v0 - root) / g;
        float down = (v0 + root) / g;
        from = s * up + AutoplayMargins.Edge;
        to = s * down - (t.Right - t.Left) - lead.Length - AutoplayMargins.Edge;
        if (to >= from) return true;
        if (!t.Landable)
        {
            from = to = s * peak;
            return false;
        }
        to = s * down - AutoplayMargins.Edge;
        return to >= from;
    }
}

/// <summary>How much room the bot leaves, in metres.</summary>
internal static class AutoplayMargins
{
    /// <summary>Above an obstacle's top.</summary>
    public const float Clearance = 0.12f;

    /// <summary>Beside its edges.</summary>
    public const float Edge = 0.1f;
}
