namespace FlockDash.Game.Templates;

/// <summary>
/// The sheep's animation state machine. The sheep controller only sets the pose bools; the
/// states follow from them, one state for each combination:
/// falling → Fall; else jumping → Jump; else ducking → Duck on the ground or Hit in the air (the
/// hit pose is the only one that ducks with "IsGrounded" off); else sprinting → Sprint; else
/// RunLoop. The "IsElectrocuting" trigger zaps the sheep from any state, and the zap lasts until
/// the run loop is played again (when the sheep comes out of the pen).
/// </summary>
internal static class SheepAnimation
{
    private const float RunFramesPerSecond = 12f;
    private const float SprintFramesPerSecond = 20f;

    public static AnimatorController Controller(string art)
    {
        var c = new AnimatorController(art)
            .AddBool("IsSprinting").AddBool("IsGrounded").AddBool("IsJumping").AddBool("IsHangTime")
            .AddBool("IsFalling").AddBool("IsDucking").AddTrigger("IsElectrocuting").AddFloat("FallHeight");

        var run = c.AddState("RunLoop", RunLoop(art, "RunLoop", RunFramesPerSecond));
        var sprint = c.AddState("Sprint", RunLoop(art, "Sprint", SprintFramesPerSecond));
        var jump = c.AddState("Jump", new AnimationClip("Jump").SpriteFrames(1f, art + "_jump"));
        var fall = c.AddState("Fall", new AnimationClip("Fall").SpriteFrames(1f, art + "_fall"));
        var duck = c.AddState("Duck", new AnimationClip("Duck", loop: true).SpriteSequence(12f, art + "_duck", 3));
        var hit = c.AddState("Hit", new AnimationClip("Hit", loop: true).SpriteSequence(4f, art + "_hit", 2));
        var zap = c.AddState("Electrocuted", new AnimationClip("Electrocuted", loop: true).SpriteSequence(12f, art + "_zap", 2));

        var poses = new[] { run, sprint, jump, fall, duck, hit };
        foreach (var from in poses)
        {
            if (from != fall) from.AddTransition(fall).If("IsFalling");
            if (from != jump) from.AddTransition(jump).If("IsJumping").IfNot("IsFalling");
            if (from != hit) from.AddTransition(hit).If("IsDucking").IfNot("IsGrounded").IfNot("IsJumping").IfNot("IsFalling");
            if (from != duck) from.AddTransition(duck).If("IsDucking").If("IsGrounded").IfNot("IsJumping").IfNot("IsFalling");
            if (from != sprint) from.AddTransition(sprint).If("IsSprinting").IfNot("IsDucking").IfNot("IsJumping").IfNot("IsFalling");
            if (from != run) from.AddTransition(run).IfNot("IsSprinting").IfNot("IsDucking").IfNot("IsJumping").IfNot("IsFalling");
        }
        c.AddAnyStateTransition(zap).If("IsElectrocuting");
        return c;
    }

    // Six frames with a hoof on the ground at the first and the fourth: a footstep at each.
    private static AnimationClip RunLoop(string art, string name, float fps)
        => new AnimationClip(name, loop: true)
            .SpriteSequence(fps, art + "_run", 6)
            .Event(0.2f / fps, "AnimEventFootStep")
            .Event(3.2f / fps, "AnimEventFootStep");

    /// <summary>The dog's cheer: three rounds of wagging and waving, two seconds in all.</summary>
    public static AnimationClip RuffoClip()
    {
        var frames = new string[12];
        for (int i = 0; i < frames.Length; i++) frames[i] = "ruffo_0" + (i % 4 + 1);
        return new AnimationClip("Ruffo").SpriteFrames(6f, frames);
    }
}
