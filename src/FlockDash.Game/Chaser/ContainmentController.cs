using FlockDash.Game.Core;

namespace FlockDash.Game.Chaser;

/// <summary>
/// The run's minimal form of the containment building: it keeps the best distance for its sign
/// and, when the camera's pan reaches it, breaks out at once by starting the run. No sign,
/// explosion or wait yet; the containment issue replaces it.
/// </summary>
public sealed class ContainmentController : Behaviour
{
    public int highScoreTextNum;

    public void SetHighscore(int score) => highScoreTextNum = score;

    public void PlayStartSequence() => StartGameAfterExplosition();

    public void StartGameAfterExplosition() => GameManager.Instance?.StartGame();
}
