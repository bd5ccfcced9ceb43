/*
 * Plays the game through GameHarness, taps the screen centre of a menu's button, and checks the
 * game state or scene objects that result, so the button's on-screen position is tested along with
 * its action.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Tests.TestSupport;
using FlockDash.Game.UI;

namespace FlockDash.Game.Tests.UI;

/// <summary>The menus' minimal cards: what a click on their one button does.</summary>
public class MenuPromptTests
{
    /// <summary>
    /// The menu must already be in the scene with this exact node path; a missing node throws here,
    /// before any tap.
    /// </summary>
    private static Vector2 ButtonCentre(string menu)
    {
        var card = SceneObject.Find(menu)!.Transform.Find("Canvas/Card/Button")!;
        return card.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
    }

    [Fact]
    public void ClickingPlay_BeginsTheStartSequence()
    {
        using var game = new GameHarness();
        Assert.Equal(EGameState.Idle, game.Game.GameState);
        game.Tap(ButtonCentre("Menu_start"));
        Assert.Equal(EGameState.StartSequence, game.Game.GameState);
        Assert.Null(SceneObject.Find("Menu_start"));
    }

    [Fact]
    public void TheGameOverCard_ShowsTheDistanceOnlyAfterTheOpening_AndItsButtonRestarts()
    {
        using var game = GameHarness.WithFlockOf(1);
        game.StartRun();
        game.StepUntil(() => game.Game.GameState == EGameState.DeathSequence, 60 * 120, "the lone sheep to be caught");
        // The lookup includes inactive objects because the card is still hidden at this point.
        var card = SceneObject.Find("Menu_gameover", includeInactive: true)!.Transform.Find("Canvas/Card")!.SceneObject;
        Assert.False(card.ActiveInHierarchy);

        // The extra 0.1 s steps clear of the exact moment the opening ends.
        game.StepSeconds(Handler_GameOverMenu.OpeningSeconds + 0.1f);
        Assert.True(card.ActiveInHierarchy);
        var title = card.Transform.Find("Title")!.SceneObject.GetComponent<UIText>()!.Text;
        Assert.EndsWith(" m", title);

        game.Tap(ButtonCentre("Menu_gameover"));
        // Either state counts as restarted.
        game.StepUntil(() => game.Game.GameState == EGameState.StartSequence || game.Game.GameState == EGameState.Running, 120, "the restart");
    }
}
