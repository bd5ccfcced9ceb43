using FlockDash.Game.Core;

namespace FlockDash.Game.UI;

/// <summary>
/// The run's minimal form of the in-game display: it owns the boost meter and says whether a boost
/// can be fired. No distance text, corner buttons or animation yet; the in-game display issue
/// replaces it.
/// </summary>
public sealed class Handler_IngameMenu : Behaviour
{
    public ThrottleMeter? throttle;
    private bool m_bIsHUDShown;

    public ThrottleMeter? Throttle => throttle;
    public bool IsHUDShown => m_bIsHUDShown;

    protected override void Awake()
    {
        throttle ??= SceneObject.AddComponent<ThrottleMeter>();
    }

    public void ShowHUD() => m_bIsHUDShown = true;

    public bool IsBoostEnabled() => throttle != null && throttle.chargedValue >= 1f;
}
