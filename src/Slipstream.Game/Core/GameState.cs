namespace Slipstream.Game.Core;

/// <summary>
/// The run-state blackboard shared by every component of every scene. Static only, never persisted; the values live
/// for the whole process. Run-scoped fields are reset by their owners when a driving scene starts.
/// </summary>
public static class GameState
{
    public static bool CanRevive { get; set; } = false;
    public static int ResultsScreensShown { get; set; } = 0;
    /// <summary>1 endless, 2 challenges, 3 police chase, 4 racing, 5 time trial, 6 free mode.</summary>
    public static int GameMode { get; set; } = 0;
    /// <summary>Player car speed this frame, km/h.</summary>
    public static float Speed { get; set; } = 0f;
    public static float HighSpeedSeconds { get; set; } = 0f;
    public static float Score { get; set; } = 0f;
    public static int NearMisses { get; set; } = 0;
    public static float OncomingSeconds { get; set; } = 0f;
    public static int Combo { get; set; } = 0;
    public static bool ReturnToModeMenu { get; set; } = false;
    /// <summary>1 desert day, 2 forest day, 3 desert night, 4 forest night.</summary>
    public static int Environment { get; set; } = 0;
    public static float EngineRpm { get; set; } = 0f;
    public static bool Scraping { get; set; } = false;
    /// <summary>Distance driven this run, km.</summary>
    public static float KilometresDriven { get; set; } = 0f;
    public static bool FinishPresentation { get; set; } = false;
    public static int PausesSinceAdvert { get; set; } = 0;
    public static int RewardOfferTurn { get; set; } = 0;
    public static bool BonusLevel { get; set; } = false;
    public static bool Wrecked { get; set; } = false;
    public static bool RunComplete { get; set; } = false;
    public static bool RaceStarted { get; set; } = false;
    /// <summary>Race counted from 0 (the race screen's race 1 is 0).</summary>
    public static int RaceIndex { get; set; } = 0;
    public static bool IsRaining { get; set; } = false;
    public static int SelectedCar { get; set; } = 0;
    public static bool WreckCamera { get; set; } = false;
    public static float SmallestGap { get; set; } = 0f;
    public static bool ChangingGear { get; set; } = false;
    public static bool LowMemory { get; set; } = false;
    public static float HealthChange { get; set; } = 0f;
    public static float NearMissGap { get; set; } = 0f;
    public static float FrontDistance { get; private set; } = 0f;
    public static bool Wheelie { get; set; } = false;
    public static float CoinBoostMultiplier { get; set; } = 0f;
    public static float CoinBoostDrag { get; set; } = 0f;
    public static float CoinBoostSecondsLeft { get; set; } = 0f;
    public static bool BrakingBack { get; set; } = false;
    public static bool CoinPicked { get; set; } = false;
    public static float CoinMultiplierSecondsLeft { get; set; } = 0f;
    public static float TiltSensitivity { get; set; } = 0f;
    public static int TiltAllowed { get; set; } = 0;
    public static int ChallengeFailures { get; private set; } = 0;
    public static bool InSlipstream { get; set; } = false;
    /// <summary>Player car's current top speed, km/h.</summary>
    public static float TopSpeed { get; set; } = 0f;
    public static bool PolicePursuit { get; set; } = false;
    public static float PoliceTimerTotal { get; private set; } = 60f;
    public static bool PoliceWon { get; private set; } = false;
    public static bool Busted { get; set; } = false;
    public static bool AirplaneShake { get; set; } = false;

    /// <summary>
    /// Puts every field back to its first-use value. A real process never needs this; the headless test host runs
    /// many "processes" in one, and each test starts from a fresh blackboard.
    /// </summary>
    public static void ResetForNewProcess()
    {
        CanRevive = false; ResultsScreensShown = 0; GameMode = 0; Speed = 0f; HighSpeedSeconds = 0f; Score = 0f; NearMisses = 0;
        OncomingSeconds = 0f; Combo = 0; ReturnToModeMenu = false; Environment = 0; EngineRpm = 0f;
        Scraping = false; KilometresDriven = 0f; FinishPresentation = false; PausesSinceAdvert = 0; RewardOfferTurn = 0;
        BonusLevel = false; Wrecked = false; RunComplete = false; RaceStarted = false; RaceIndex = 0;
        IsRaining = false; SelectedCar = 0; WreckCamera = false; SmallestGap = 0f;
        ChangingGear = false; LowMemory = false; HealthChange = 0f; NearMissGap = 0f; FrontDistance = 0f;
        Wheelie = false; CoinBoostMultiplier = 0f; CoinBoostDrag = 0f; CoinBoostSecondsLeft = 0f;
        BrakingBack = false; CoinPicked = false; CoinMultiplierSecondsLeft = 0f; TiltSensitivity = 0f; TiltAllowed = 0;
        ChallengeFailures = 0; InSlipstream = false; TopSpeed = 0f; PolicePursuit = false; PoliceTimerTotal = 60f;
        PoliceWon = false; Busted = false; AirplaneShake = false;
    }
}
