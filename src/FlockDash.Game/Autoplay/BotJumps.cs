namespace FlockDash.Game.Autoplay;

/// <summary>
/// Picks a jump by flying it in the bot's head: for a tap jump and then a high jump it tries
/// take-off points from far to near the next obstacle, follows the lead's arc (its speed, the
/// jump's height, gravity) over every obstacle ahead, and keeps the take-off points from which the
/// lead clears what the arc passes, comes down on ground or on a top it can stand on, and still has
/// room to get ready for what comes after; landings on tops are tried only when nothing else works.
/// Of the longest run of such points it aims for the early part, to be down again soon.
/// </summary>
internal static class BotJumps
{
    // take-off points tried across a jump's length
    private const int Steps = 48;

    // where in the run of good take-off points the bot aims: 0 the earliest, 1 the latest
    private const float EarlyBias = 0.3f;

    /// <summary>False when neither jump works from anywhere; the caller then falls back on one obstacle at a time.</summary>
    public static bool Plan(BotEyes eyes, float readyAgainSeconds, out BotGesture move, out float distance, out float latest)
    {
        var lead = eyes.Lead;
        // a landing on a top comes second: from up there the next obstacles are harder
        for (int pass = 0; pass < 2; pass++)
        {
            bool onTops = pass == 1;
            if (TryJump(eyes, lead.TapJumpHeight, readyAgainSeconds, onTops, out distance, out latest))
            {
                move = BotGesture.Tap;
                return true;
            }
            if (TryJump(eyes, lead.HighJumpHeight, readyAgainSeconds, onTops, out distance, out latest))
            {
                move = BotGesture.SwipeUp;
                return true;
            }
        }
        move = BotGesture.None;
        distance = latest = 0f;
        return false;
    }

    private static bool TryJump(BotEyes eyes, float height, float readyAgainSeconds, bool onTops, out float distance, out float latest)
    {
        var arc = new Arc(eyes.Lead, height);
        int bestFrom = -1, bestCount = 0, runFrom = -1;
        for (int i = 0; i <= Steps + 1; i++)
        {
            bool good = i <= Steps && Clears(eyes, arc, TakeOff(arc, i), readyAgainSeconds, onTops);
            if (good && runFrom < 0) runFrom = i;
            if (!good && runFrom >= 0)
            {
                if (i - runFrom > bestCount)
                {
                    bestFrom = runFrom;
                    bestCount = i - runFrom;
                }
                runFrom = -1;
            }
        }
        if (bestCount == 0)
        {
            distance = latest = 0f;
            return false;
        }
        // points run from far to near: the last of the run is the latest take-off. Aim early in
        // the run: the sooner the lead is down again, the more room for what has not come into view
        distance = TakeOff(arc, bestFrom + (bestCount - 1) * EarlyBias);
        latest = TakeOff(arc, bestFrom + bestCount - 1);
        return true;
    }

    private static float TakeOff(in Arc arc, float step) => arc.Length * (Steps - step) / Steps;

    /// <summary>Whether a jump taken this far before the first obstacle gets the lead past everything its arc meets.</summary>
    private static bool Clears(BotEyes eyes, in Arc arc, float takeOff, float readyAgainSeconds, bool onTops)
    {
        var lead = eyes.Lead;
        var ahead = eyes.Ahead;
        float x0 = ahead[0].Left - takeOff;
        float land = x0 + arc.Length;
        float length = lead.Length;
        for (int i = 0; i < ahead.Length; i++)
        {
            var t = ahead[i];
            // where the lead's front is while its body is over the obstacle
            float a = t.Left, b = t.Right + length;
            if (b <= x0) continue;
            if (a >= land)
            {
                // down before it: is there room to get ready for it?
                return land + lead.Speed * readyAgainSeconds + ReadyDistance(eyes, t) <= t.Left;
            }
            float from = MathF.Max(a, x0);
            if (t.Hangs)
            {
                // under it all the way, and not coming down beneath it
                if (b > land || arc.Highest(from - x0, b - x0) + lead.StandingTop > t.Bottom - lead.Feet - AutoplayMargins.Clearance) return false;
                continue;
            }
            float clearance = t.Top - lead.Feet + AutoplayMargins.Clearance;
            if (arc.Height(from - x0) < clearance) return false;
            // comes down on it: good only on a top it can stand on; what follows is for the next jump
            if (b > land) return onTops && t.Landable;
            if (arc.Height(b - x0) < clearance) return false;
        }
        return true;
    }

    // how far before an obstacle its move must take effect at the latest
    private static float ReadyDistance(BotEyes eyes, in BotThreat t)
    {
        var lead = eyes.Lead;
        if (t.Hangs) return lead.Speed * Time.FixedDeltaTime;
        if (eyes.JumpWindow(t, lead.TapJumpHeight, out float from, out _)) return from;
        eyes.JumpWindow(t, lead.HighJumpHeight, out from, out _);
        return from;
    }

    /// <summary>The lead's flight for a jump of a given height, by the distance its front has run since take-off.</summary>
    private readonly struct Arc
    {
        private readonly float _speed;
        private readonly float _gravity;
        private readonly float _rise;

        public Arc(in LeadView lead, float height)
        {
            _speed = MathF.Max(lead.Speed, 0.1f);
            _gravity = lead.Gravity;
            _rise = MathF.Sqrt(2f * _gravity * MathF.Max(height, 0f));
            Length = _speed * 2f * _rise / _gravity;
            PeakHeight = height;
        }

        /// <summary>Ground covered from take-off to coming back down to the take-off level.</summary>
        public float Length { get; }

        public float PeakHeight { get; }

        public float Height(float along)
        {
            float t = along / _speed;
            return _rise * t - 0.5f * _gravity * t * t;
        }

        /// <summary>The highest point over the stretch [from, to] of ground covered since take-off.</summary>
        public float Highest(float from, float to)
        {
            float peak = Length * 0.5f;
            if (from <= peak && peak <= to) return PeakHeight;
            return MathF.Max(Height(from), Height(to));
        }
    }
}
