namespace FlockDash.Game.UI;

/// <summary>
/// The run's minimal form of the boost meter: it keeps the charge shown (at most 1) and whether
/// the meter is full. No pictures yet; the in-game display issue replaces it.
/// </summary>
public sealed class ThrottleMeter : Behaviour
{
    public float chargedValue;

    public bool IsBoostEnabled => chargedValue >= 1f;

    public void SetBoostValue(float value) => chargedValue = Math.Min(value, 1f);
}
