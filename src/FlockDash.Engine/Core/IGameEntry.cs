namespace FlockDash.Engine;

/// <summary>
/// How a game starts inside a host. The desktop host looks in the game's assembly for one
/// public class with a parameterless constructor that implements this and calls
/// <see cref="Boot"/> once, after the engine context exists and before the first frame:
/// register the scenes there (<see cref="SceneManager.Register"/>) and load the first one.
/// The context's options carry the command line (seed, language, mute, autoplay ...).
/// </summary>
public interface IGameEntry
{
    void Boot(EngineContext context);
}
