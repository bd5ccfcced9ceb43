namespace FlockDash.Game.Templates;

/// <summary>How the desktop host starts the game: it registers the game scene and loads it.</summary>
public sealed class GameEntry : IGameEntry
{
    public void Boot(EngineContext context)
    {
        GameScene.Register(context);
        context.Scene.LoadScene(GameScene.SceneName);
    }
}
