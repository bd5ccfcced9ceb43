/*
 * Runs the sheep's animator controller on a bare object in a TestEngine, without the rest of the
 * game. The theory sets the five pose flags and expects one state from them, whichever of six
 * states the animator was in before. The fact fires the zap trigger over a held pose, then leaves
 * the zap through an explicit Play. In both, the flags are set first and the state is read only
 * after the engine has stepped.
 */
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Player;

public class SheepAnimationTests
{
    [Theory]
    //        sprinting grounded jumping falling ducking
    [InlineData(false, true, false, false, false, "RunLoop")]
    [InlineData(true, true, false, false, false, "Sprint")]
    [InlineData(false, false, true, false, false, "Jump")]
    [InlineData(true, false, true, false, false, "Jump")]      // a boosting sheep's jump
    [InlineData(false, false, true, true, false, "Fall")]      // a follower's fall keeps its jump flag
    [InlineData(false, true, false, true, false, "Fall")]      // the lead's fall
    [InlineData(false, true, false, false, true, "Duck")]
    [InlineData(true, true, false, false, true, "Duck")]       // ducking during a boost
    [InlineData(false, false, false, false, true, "Hit")]      // the hit pose: ducking with the ground flag off
    [InlineData(false, false, false, false, false, "RunLoop")] // captured: every pose flag off
    public void PoseFlags_LeadToOneStateEach_FromWhereverTheSheepWas(bool sprinting, bool grounded, bool jumping, bool falling, bool ducking, string state)
    {
        using var engine = new TestEngine();
        foreach (var from in new[] { "RunLoop", "Sprint", "Jump", "Fall", "Duck", "Hit" })
        {
            // A new animator for each starting state keeps the flags of one pass from reaching the
            // next.
            var animator = new SceneObject("Sheep").AddComponent<Animator>();
            animator.Controller = SheepAnimation.Controller("sheep_dolly");
            // Starting from a played state means the expected one must be reached, or held,
            // through the flags.
            animator.Play(from);
            animator.SetBool("IsSprinting", sprinting);
            animator.SetBool("IsGrounded", grounded);
            animator.SetBool("IsJumping", jumping);
            animator.SetBool("IsFalling", falling);
            animator.SetBool("IsDucking", ducking);

            engine.Step(3); // no flipping back and forth once there

            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state), $"from {from}: {animator.GetCurrentAnimatorStateInfo(0).Name}, expected {state}");
        }
    }

    [Fact]
    public void Zap_TakesOverFromAnyPose_AndHoldsUntilTheRunLoopIsPlayedAgain()
    {
        using var engine = new TestEngine();
        var animator = new SceneObject("Sheep").AddComponent<Animator>();
        animator.Controller = SheepAnimation.Controller("sheep_dolly");
        animator.SetBool("IsDucking", true); // the hit pose
        engine.Step();

        animator.SetTrigger("IsElectrocuting");
        // IsDucking stays set for these 30 frames (half a second), so a slide back to Hit would
        // show.
        engine.Step(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Electrocuted"));

        // The running flags go in before Play; with IsDucking still set, RunLoop would give way to
        // Hit again.
        animator.SetBool("IsDucking", false);
        animator.SetBool("IsGrounded", true);
        animator.Play("RunLoop", 0, 0f);
        engine.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("RunLoop"));
    }
}
