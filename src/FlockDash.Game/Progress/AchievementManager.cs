using FlockDash.Game.Core;

namespace FlockDash.Game.Progress;

/// <summary>
/// The run's minimal form of the achievement manager: it keeps which achievements were reported
/// since launch, in order, and has no game-services connection yet. The achievements issue
/// replaces it with the records per achievement and the platform reports.
/// </summary>
public sealed class AchievementManager : SceneSingleton<AchievementManager>
{
    private readonly List<Achievements> m_Reported = new();

    /// <summary>Every report since launch, oldest first (an achievement may be reported many times).</summary>
    public IReadOnlyList<Achievements> Reported => m_Reported;

    public void SetAchievement(Achievements ach) => m_Reported.Add(ach);
}
