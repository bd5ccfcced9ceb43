namespace FlockDash.Game.TouchInput;

/// <summary>
/// Stand-in for the touch handler until the gesture work lands: it has the switches the game core
/// uses and reads no touches yet. The gesture work replaces this file.
/// </summary>
public sealed partial class InputHandler : Behaviour
{
    private bool m_bIsEnabled = true;
    private bool m_bIsGamePaused;
    private readonly InputDataBuffer m_InputDataBuffer = new(PLAYER_POSITION_CACHE_SIZE);

    public const int PLAYER_POSITION_CACHE_SIZE = 5000;

    public bool IsEnabled { get => m_bIsEnabled; set => m_bIsEnabled = value; }
    public bool IsGamePaused => m_bIsGamePaused;
    public InputDataBuffer InputDataBuffer => m_InputDataBuffer;

    public void ClearInputData() => m_InputDataBuffer.Clear();
    public void OnActionComplete() { }
    public void OnGamePaused() => m_bIsGamePaused = true;
    public void OnGameResumed() => m_bIsGamePaused = false;
}
