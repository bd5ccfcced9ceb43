using FlockDash.Game.Tests.Player;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Input;

/// <summary>
/// The shipped gesture tuning on a desktop screen of 96 dots per inch (38 pixels to the
/// centimetre), played with a mouse as a young child would: clicks, short and slow drags.
/// </summary>
public class DesktopMouseTests : IDisposable
{
    private readonly FlockRun _run = new(screenDpi: 96f);

    public DesktopMouseTests() => _run.StartRun();

    public void Dispose() => _run.Dispose();

    private GameHarness H => _run.Harness;

    public enum Move { TapJump, HighJump, Duck, Boost }

    /// <summary>Down, then evenly to the end over the frames, then up; what the lead did.</summary>
    private Move? Drag(Vector2 by, int frames, bool bWobble = false)
    {
        var from = H.ScreenCentre;
        H.Down(from);
        H.Step();
        for (int i = 1; i <= frames; i++)
        {
            // a hand on a mouse is never quite still: a pixel or two either way
            var wobble = bWobble ? new Vector2(i % 2 == 0 ? 2f : -1f, i % 3 == 0 ? 2f : 0f) : Vector2.Zero;
            H.Move(from + by * (i / (float)frames) + wobble);
            H.Step();
        }
        H.Up();
        H.Step();
        var lead = _run.Lead;
        if (_run.Game.Boost!.IsRunning) return Move.Boost;
        if (lead.InputData.IsDucking) return Move.Duck;
        if (!lead.InputData.IsJumping) return null;
        // a high jump leaves the road much faster than a tap jump
        float vy = lead.RigidBody!.Velocity.Y;
        return vy > (lead.m_fTapJumpForce + lead.m_fHighJumpForce) / 2f - 1f ? Move.HighJump : Move.TapJump;
    }

    [Theory]
    [InlineData(0f, 0f, 1, Move.TapJump)]      // a click
    [InlineData(0f, 0f, 18, Move.TapJump)]     // a click held for 0.3 s while the hand wobbles
    [InlineData(0f, 45f, 4, Move.HighJump)]    // a quick flick up, 1.2 cm
    [InlineData(0f, 45f, 18, Move.HighJump)]   // a slow drag up: 1.2 cm in 0.3 s
    [InlineData(25f, 40f, 12, Move.HighJump)]  // up and a little to the right
    [InlineData(0f, -45f, 18, Move.Duck)]      // a slow drag down
    [InlineData(40f, -40f, 6, Move.Duck)]      // down and to the right, half and half
    [InlineData(-45f, 0f, 6, Move.Duck)]       // level to the left
    public void ShortAndSlowMouseGestures_MakeTheMoveTheChildMeant(float dx, float dy, int frames, Move expected)
    {
        Assert.Equal(expected, Drag(new Vector2(dx, dy), frames, bWobble: dx == 0f && dy == 0f));
    }

    [Theory]
    [InlineData(0f)]   // dead level: as long for a boost as for a duck, and the boost is tried first
    [InlineData(-20f)] // right and a little down
    [InlineData(25f)]  // right and a little up
    public void ADragToTheRightWithAFullMeter_Boosts(float dy)
    {
        _run.FillBoostMeter();

        Assert.Equal(Move.Boost, Drag(new Vector2(60f, dy), 5));
    }
}
