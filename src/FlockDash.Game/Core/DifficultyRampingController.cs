namespace FlockDash.Game.Core;

/// <summary>
/// The block generator's difficulty factor: a multiplier on block placement percentages that grows
/// by a scale per second up to a maximum. Nothing in the game sets a scale, so after
/// <see cref="Reset"/> the factor stays at 1 and the tables apply as entered.
/// </summary>
public sealed class DifficultyRampingController
{
    public float m_fDifficultyFactor;
    public float m_fRampingScale;
    public float m_fMaxPercentage = 100f;

    public void SetRampingScaleAndMaxPercentage(float fRampingScale, float fMaxPercentage)
    {
        m_fRampingScale = fRampingScale;
        m_fMaxPercentage = fMaxPercentage;
    }

    public void Reset() => m_fDifficultyFactor = 1f;

    public void UpdateTimer(float fDeltaTime)
        => m_fDifficultyFactor = Math.Min(m_fDifficultyFactor + m_fRampingScale * fDeltaTime, m_fMaxPercentage);

    public float GetPercentage(float fRawPercentage) => m_fDifficultyFactor * fRawPercentage;
}
