namespace FlockDash.Game.Templates;

/// <summary>
/// The run's minimal form of the mini-game template: an object with the mini-game component.
/// The mini-game issue replaces it.
/// </summary>
public static class MiniGameTemplates
{
    public static readonly Template MiniGame = new("MiniGame", root => root.AddComponent<FlockDash.Game.MiniGame.MiniGame>());
}
