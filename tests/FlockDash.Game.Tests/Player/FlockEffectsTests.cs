/*
 * Checks what the flock shows and sounds like: footsteps and boost dust, the dog's appearance, the
 * sound bank and the sheep's pictures. The footstep tests play a real run through FlockRun and
 * read the FootSteps component on the lead's body. The others need only a GameHarness, and two of
 * them inspect the template prototypes named in the game's refs instead of sheep in the scene.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Player;
using FlockDash.Game.Templates;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Player;

public class FlockEffectsTests
{
    [Fact]
    public void RunningSheep_StepOnTheirFootfalls_AndThrowDustOnlyDuringABoost()
    {
        using var run = new FlockRun();
        run.StartRun();
        var steps = run.Lead.m_BodyGO!.GetComponent<FootSteps>()!;
        var dust = steps.particles!;
        var audio = run.Harness.Audio;

        int before = audio.CountStarted(steps.FootStepAudioID);
        run.Step(30); // half a second of running: one loop of the run clip, two footfalls per sheep
        // A lower bound, because the count covers the whole flock: the lead's two footfalls alone
        // would satisfy it.
        Assert.True(audio.CountStarted(steps.FootStepAudioID) >= before + 2);
        Assert.Equal(0, dust.ParticleCount);

        run.FillBoostMeter();
        Assert.True(run.Game.StartBoost());
        run.Step(20);
        Assert.True(dust.ParticleCount > 0);
        Assert.Equal("Debris", dust.SceneObject.GetComponent<ParticleSystemRenderer>()!.SortingLayerName);
    }

    [Fact]
    public void FootstepDuringABoost_RestartsTheDustFromScratch()
    {
        using var run = new FlockRun();
        run.StartRun();
        var steps = run.Lead.m_BodyGO!.GetComponent<FootSteps>()!;
        run.FillBoostMeter();
        Assert.True(run.Game.StartBoost());
        // Lets the dust run for a while first, so that the zero below can only come from a
        // restart.
        run.Step(10);
        Assert.True(steps.particles!.Time > 0f);

        // Called directly in place of the animation event, with no frame stepped after it, so Time
        // still reads exactly 0.
        steps.AnimEventFootStep();

        Assert.Equal(0f, steps.particles.Time);
        Assert.True(steps.particles.IsPlaying);
    }

    [Fact]
    public void Dog_ShowsForOneClipWithItsBark_ThenHides()
    {
        using var game = new GameHarness();
        var ruffo = SheepTemplates.Ruffo.Instantiate().GetComponent<RuffoManager>()!;
        Assert.False(ruffo.IsShowing);

        ruffo.Play();
        Assert.True(ruffo.IsShowing);
        Assert.Equal(1, game.Audio.CountStarted("SFX_RuffoHighScore"));
        var animator = ruffo.GetComponentInChildren<Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Ruffo"));

        // Looks 0.1 s before and 0.1 s after the clip's end, which leaves room for rounding to
        // whole frames.
        game.StepSeconds(ruffo.Length - 0.1f);
        Assert.True(ruffo.IsShowing);
        game.StepSeconds(0.2f);
        Assert.False(ruffo.IsShowing);
    }

    [Fact]
    public void EverySoundTheFlockPlays_IsInTheSoundBank()
    {
        using var game = new GameHarness();
        var names = new List<string>
        {
            "SFX_SheepRun", "SFX_SheepLand", "SFX_Sheep_Swoosh", "SFX_SheepRoll", "SFX_DangerSign",
            "HUD_Boost_Collect", "HUD_Boost_Available", "HUD_Boost_Activated", "SFX_RuffoHighScore", "GorvinGrumble",
        };
        // Names set per sheep are read from the setups and prototypes, so a newly added sheep is
        // covered without touching the list above. The fixed names have to be added by hand.
        var refs = game.Game.GameRefs;
        foreach (var setup in refs.m_FlockSheepSetup.Append(refs.m_NubbetSheepSetup!))
        {
            names.Add(setup.m_SheepJumpSound);
            names.Add(setup.m_SheepDeathSound);
            var steps = setup.m_Template!.Prototype.GetComponentInChildren<FootSteps>(includeInactive: true)!;
            names.Add(steps.FootStepAudioID);
        }

        Assert.All(names, n => Assert.True(AudioManager.Current.HasItem(n), $"\"{n}\" is not in the sound bank"));
        // Asking for a name isn't enough: the log must also hold no message about a sound bank
        // entry.
        Assert.DoesNotContain(game.Log.Tail, e => e.Message.Contains("sound bank entry"));
    }

    [Fact]
    public void FlockSheep_LookDifferentFromEachOther()
    {
        using var game = new GameHarness();
        var refs = game.Game.GameRefs;
        Assert.True(refs.m_FlockSheepSetup.Length >= 4);
        var pictures = refs.m_FlockSheepSetup
            .Select(s => s.m_Template!.Prototype.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!.Sprite!)
            .ToList();

        // Compares texture names, so two sheep sharing one texture fail even if their sprites are
        // separate objects.
        Assert.Equal(pictures.Count, pictures.Select(p => p.TextureName).Distinct().Count());
        Assert.All(pictures, p => Assert.False(p.IsPlaceholder, $"{p.TextureName} has no art"));
        Assert.All(pictures, p => Assert.InRange(p.Size.X, 1.1f, 1.5f));
    }
}
