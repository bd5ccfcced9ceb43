namespace FlockDash.Game.Core;

/// <summary>
/// The limits the game's tuning must keep. A broken limit is reported with the file and the field;
/// where the game would otherwise read past the end of a list, the list is filled up with its last
/// value so that the run can still be played.
/// </summary>
public static class TuningChecks
{
    // Follow gap used when the list is empty, in world units: about one sheep apart at run speed.
    private const float FallbackGapBetweenSheep = 0.25f;

    public static void Check(GameStats stats, GameRefs refs, string statsFile, string refsFile)
    {
        if (!(stats.m_SpeedIncreaseDistance > 0f))
            TuningLoader.Report(statsFile, nameof(GameStats.m_SpeedIncreaseDistance),
                $"is {stats.m_SpeedIncreaseDistance} but must be above 0; the game speed will not rise with distance");
        if (stats.m_NumCollectablesForBoost <= 0)
            TuningLoader.Report(statsFile, nameof(GameStats.m_NumCollectablesForBoost), $"is {stats.m_NumCollectablesForBoost} but must be above 0");
        if (!(stats.m_BoostDuration > 0f))
            TuningLoader.Report(statsFile, nameof(GameStats.m_BoostDuration), $"is {stats.m_BoostDuration} but must be above 0");

        if (refs.NumNPCs == 0)
            TuningLoader.Report(refsFile, nameof(GameRefs.m_FlockSheepSetup), "is empty; no run can start without a flock");
        for (int i = 0; i < refs.NumNPCs; i++)
            if (refs.m_FlockSheepSetup[i] == null)
                TuningLoader.Report(refsFile, $"{nameof(GameRefs.m_FlockSheepSetup)}[{i}]", "is not set");
        if (refs.m_NubbetSheepSetup == null)
            TuningLoader.Report(refsFile, nameof(GameRefs.m_NubbetSheepSetup), "is not set; the flock runs without the small lamb");

        int followers = Math.Max(0, refs.NumNPCs - 1);
        if (stats.m_GapBetweenSheep.Length < followers)
        {
            float fill = stats.m_GapBetweenSheep.Length > 0 ? stats.m_GapBetweenSheep[^1] : FallbackGapBetweenSheep;
            TuningLoader.Report(statsFile, nameof(GameStats.m_GapBetweenSheep),
                $"has {stats.m_GapBetweenSheep.Length} entries but the flock has {followers} followers; the missing gaps use {fill}");
            stats.m_GapBetweenSheep = FillUp(stats.m_GapBetweenSheep, followers, fill);
        }

        if (stats.m_MiniGameSignDisplayDuration.Length < stats.m_MiniGameNumSigns.Length)
        {
            float fill = stats.m_MiniGameSignDisplayDuration.Length > 0 ? stats.m_MiniGameSignDisplayDuration[^1] : 1f;
            TuningLoader.Report(statsFile, nameof(GameStats.m_MiniGameSignDisplayDuration),
                $"has {stats.m_MiniGameSignDisplayDuration.Length} entries but {nameof(GameStats.m_MiniGameNumSigns)} has {stats.m_MiniGameNumSigns.Length}; the missing durations use {fill}");
            stats.m_MiniGameSignDisplayDuration = FillUp(stats.m_MiniGameSignDisplayDuration, stats.m_MiniGameNumSigns.Length, fill);
        }
    }

    private static float[] FillUp(float[] values, int length, float fill)
    {
        var filled = new float[length];
        Array.Copy(values, filled, values.Length);
        for (int i = values.Length; i < length; i++) filled[i] = fill;
        return filled;
    }
}
