using FlockDash.Game.Core;

namespace FlockDash.Game.Progress;

/// <summary>
/// The run's minimal form of the score: the run's distance, the best and the total, folded
/// together at the end of a run and copied into the saved statistics. No high-score line or
/// celebration yet; the score issue replaces it.
/// </summary>
public sealed class ScoreManager : SceneSingleton<ScoreManager>
{
    public float m_fCurrentRaceDistance;
    public float m_fTotalDistanceRan;
    public float m_fHighestDistanceRan;
    public float m_fPreviousRaceDistance;
    private Vector3 m_RaceStart;

    public float CurrentRaceDistance => m_fCurrentRaceDistance;
    public float TotalDistanceRan => m_fTotalDistanceRan;
    public float HighestDistanceRan => m_fHighestDistanceRan;
    public float PreviousRaceDistance => m_fPreviousRaceDistance;

    /// <summary>Where the current run's distance is counted from (the last <see cref="SetRaceStart"/>).</summary>
    public Vector3 RaceStart => m_RaceStart;

    protected override void Start() => Load();

    public void AddRaceDistance(float fDistanceToAdd) => m_fCurrentRaceDistance += fDistanceToAdd;

    public void SetRaceStart(Vector3 startPosition) => m_RaceStart = startPosition;

    public void OnGameOver()
    {
        m_fPreviousRaceDistance = m_fCurrentRaceDistance;
        m_fTotalDistanceRan += m_fCurrentRaceDistance;
        m_fHighestDistanceRan = Math.Max(m_fHighestDistanceRan, m_fCurrentRaceDistance);
        Save();
        m_fCurrentRaceDistance = 0f;
    }

    public void OnGameRestart() => m_fCurrentRaceDistance = 0f;

    public void OnGameContinued() => m_fCurrentRaceDistance = m_fPreviousRaceDistance;

    public void Load()
    {
        var save = SaveLoadManager.Instance;
        if (save == null) return;
        m_fHighestDistanceRan = save.topScore;
        m_fTotalDistanceRan = save.totalDistanceRan;
    }

    public void Save()
    {
        var save = SaveLoadManager.Instance;
        if (save == null) return;
        save.topScore = (int)m_fHighestDistanceRan;
        save.totalDistanceRan = (int)m_fTotalDistanceRan;
    }
}
