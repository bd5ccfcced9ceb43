/*
 * Checks that SheepSetup.CreateCharacter builds a sheep from its template and copies the setup's
 * values onto it, and that it returns null with an error logged when the template is unset or
 * yields no sheep.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Player;
using FlockDash.Game.Tests.TestSupport;

namespace FlockDash.Game.Tests.Core;

public class SheepSetupTests
{
    [Fact]
    public void CreateCharacter_HandsTheSheepItsSoundsSortOrderHeightsAndSpeed()
    {
        using var game = new GameHarness();
        // The loaded record supplies a working template; the fields set below then replace its
        // tuning, so the expected values don't depend on the file. They differ from one another,
        // so two swapped fields would show.
        var setup = TuningLoader.Load<SheepSetup>("sheep_dolly");
        setup.m_SheepDeathSound = "SFX_Test_Death";
        setup.m_SheepJumpSound = "SFX_Test_Jump";
        setup.m_SortOrder = 7;
        setup.m_Stats = new SheepStats { m_MaxTapJumpHeight = 1.25f, m_MaxHighJumpHeight = 2.5f, m_Speed = 6.5f };

        var sheep = setup.CreateCharacter()!;

        Assert.Equal("SFX_Test_Death", sheep.SheepDeathSound);
        Assert.Equal("SFX_Test_Jump", sheep.SheepJumpSound);
        Assert.Equal(7, sheep.SortOrder);
        Assert.Equal(1.25f, sheep.MaxTapJumpHeight);
        Assert.Equal(2.5f, sheep.MaxHighJumpHeight);
        Assert.Equal(6.5f, sheep.Speed);
    }

    [Fact]
    public void CreateCharacter_WithoutATemplate_ReportsAndGivesNone()
    {
        using var engine = new TestEngine();
        Assert.Null(new SheepSetup().CreateCharacter());
        Assert.True(engine.Log.Contains("no template is set - check setup!", LogLevel.Error));
    }

    [Fact]
    public void CreateCharacter_FromATemplateWithoutASheep_ReportsAndLeavesNothingBehind()
    {
        using var engine = new TestEngine();
        // The build callback adds nothing, so the object made from this template has no sheep
        // component.
        var setup = new SheepSetup { m_Template = new Template("NotASheep", _ => { }) };

        Assert.Null(setup.CreateCharacter());
        // A frame passes before the search, so an object whose removal waits for the end of the
        // frame is gone as well.
        engine.Step();
        Assert.True(engine.Log.Contains("No Player Controller component found - check setup!", LogLevel.Error));
        Assert.Null(SceneObject.Find("NotASheep"));
    }
}
