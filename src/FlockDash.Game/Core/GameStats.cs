namespace FlockDash.Game.Core;

/// <summary>
/// The designers' tuning of a run: speeds, gaps, boost and duck, the van's arm, the mini-game and
/// the touch thresholds. Loaded from content/tuning/game_stats.json; read-only while the game runs.
/// Every field is readable through a property of the same name without its prefix; the three swipe
/// distances are offered instead as squared lengths in screen pixels.
/// </summary>
[TuningRecord]
public sealed class GameStats
{
    public float m_RunSpeed;
    public float m_BoostSpeed;
    public float m_SpeedIncrease;
    public float m_SpeedIncreaseDistance;
    public float m_MaxRunSpeed;
    public float m_GapBetweenBlocks;
    public float m_GapBetweenMidAirBlocks;
    public float[] m_GapBetweenSheep = Array.Empty<float>();
    public float m_NubbetGapBetweenSheep;
    public int m_NumCollectablesForBoost;
    public float m_CollectableOffsetLow;
    public float m_CollectableOffsetHigh;
    public int m_NumLives;
    public float m_BoostDuration;
    public float m_KillPCGBoostRemainingDuration;
    public float m_DuckDuration;
    public float m_DefaultCameraTrackOffsetX = 100f;

    // Tutorial
    public float m_CloseTutorialSuccessDialogueDelay;

    // Gorvin
    public float mGrabberOutAnimSpeed = 0.2f;
    public float mSuccessfulGrabWaitTime;
    public float mUnsuccessfulGrabWaitTime;
    public float mGrabberInAnimSpeed = 0.6f;

    // Mini Game
    public float m_MiniGameReactionTime;
    public int[] m_MiniGameNumSigns = Array.Empty<int>();
    public float m_MiniGameSignSwapDuration;
    public float[] m_MiniGameSignDisplayDuration = Array.Empty<float>();
    public float m_MiniGameTimer;
    public float m_TutorialMiniGameTimer;
    public float m_MiniGameViewportCamPosX;
    public float m_MiniGameStartCameraPanSpeed = 2f;
    public float m_MiniGameZoomSize = 5f;

    // Input
    public float m_MaxTapJumpTouchDuration;
    public float m_MinHighJumpSwipeDistance_cm;
    public float m_MaxHighJumpAngle;
    public float m_MinDuckSwipeDistance_cm;
    public float m_MaxDuckAngle;
    public float m_MinSprintSwipeDistance_cm;
    public float m_MaxSprintAngle;

    // Updates
    public bool m_IsRewardedAdEnabled = true;
    public float m_EnableRewardedAdAfterDistance;

    public float RunSpeed => m_RunSpeed;
    public float BoostSpeed => m_BoostSpeed;
    public float SpeedIncrease => m_SpeedIncrease;
    public float SpeedIncreaseDistance => m_SpeedIncreaseDistance;
    public float MaxRunSpeed => m_MaxRunSpeed;
    public float GapBetweenBlocks => m_GapBetweenBlocks;
    public float GapBetweenMidAirBlocks => m_GapBetweenMidAirBlocks;
    public float[] GapBetweenSheep => m_GapBetweenSheep;
    public float NubbetGapBetweenSheep => m_NubbetGapBetweenSheep;
    public int NumCollectablesForBoost => m_NumCollectablesForBoost;
    public float CollectableOffsetLow => m_CollectableOffsetLow;
    public float BoostDuration => m_BoostDuration;
    public float KillPCGBoostRemainingDuration => m_KillPCGBoostRemainingDuration;
    public float DuckDuration => m_DuckDuration;
    public float DefaultCameraTrackOffsetX => m_DefaultCameraTrackOffsetX;
    public float CloseTutorialSuccessDialogueDelay => m_CloseTutorialSuccessDialogueDelay;
    public float GrabberOutAnimSpeed => mGrabberOutAnimSpeed;
    public float SuccessfulGrabberWaitTime => mSuccessfulGrabWaitTime;
    public float UnsuccessfulGrabWaitTime => mUnsuccessfulGrabWaitTime;
    public float GrabberInAnimSpeed => mGrabberInAnimSpeed;
    public float MiniGameReactionTime => m_MiniGameReactionTime;
    public int[] MiniGameNumSigns => m_MiniGameNumSigns;
    public float MiniGameSignSwapDuration => m_MiniGameSignSwapDuration;
    public float[] MiniGameSignDisplayDuration => m_MiniGameSignDisplayDuration;
    public float MiniGameTimer => m_MiniGameTimer;
    public float TutorialMiniGameTimer => m_TutorialMiniGameTimer;
    public float MiniGameViewportCamPosX => m_MiniGameViewportCamPosX;
    public float MiniGameStartCameraPanSpeed => m_MiniGameStartCameraPanSpeed;
    public float MiniGameZoomSize => m_MiniGameZoomSize;
    public float MaxTapJumpTouchDuration => m_MaxTapJumpTouchDuration;
    public float MaxHighJumpAngle => m_MaxHighJumpAngle;
    public float MaxDuckAngle => m_MaxDuckAngle;
    public float MaxSprintAngle => m_MaxSprintAngle;

    /// <summary>Shortest upward swipe of a high jump, squared, in screen pixels².</summary>
    public float MinHighJumpSwipeDistanceSqr => Squared(ScreenUnits.CentimetresToPixels(m_MinHighJumpSwipeDistance_cm));

    /// <summary>Shortest downward swipe of a duck, squared, in screen pixels².</summary>
    public float MinDuckSwipeDistanceSqr => Squared(ScreenUnits.CentimetresToPixels(m_MinDuckSwipeDistance_cm));

    /// <summary>Shortest rightward swipe of a boost, squared, in screen pixels².</summary>
    public float MinSprintSwipeDistanceSqr => Squared(ScreenUnits.CentimetresToPixels(m_MinSprintSwipeDistance_cm));

    private static float Squared(float v) => v * v;
}
