using FlockDash.Game.Core;

namespace FlockDash.Game.Progress;

/// <summary>
/// The run's minimal form of the achievement manager: it counts how often each achievement was
/// reported since launch and has no game-services connection yet. The achievements issue
/// replaces it with the records per achievement and the platform reports.
/// </summary>
public sealed class AchievementManager : SceneSingleton<AchievementManager>
{
    // distance achievements are reported every frame, so keep counts rather than a growing list
    private readonly int[] m_ReportCounts = new int[Enum.GetValues<Achievements>().Length];

    public int TimesReported(Achievements ach) => m_ReportCounts[(int)ach];

    public bool WasReported(Achievements ach) => m_ReportCounts[(int)ach] > 0;

    public void SetAchievement(Achievements ach) => m_ReportCounts[(int)ach]++;
}
