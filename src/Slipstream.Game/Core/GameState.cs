namespace Slipstream.Game.Core;

/// <summary>
/// The run-state blackboard shared by every component of every scene. Static only, never persisted; the values live
/// for the whole process and start as <see cref="ResetStatics"/> sets them. Run-scoped fields are reset by their owners
/// when a driving scene starts.
/// </summary>
public static class GameState
{
    public static bool CanRevive { get; set; }
    public static int ResultsScreensShown { get; set; }
    /// <summary>1 endless, 2 challenges, 3 police chase, 4 racing, 5 time trial, 6 free mode.</summary>
    public static int GameMode { get; set; }
    /// <summary>Player car speed this frame, km/h.</summary>
    public static float Speed { get; set; }
    public static float HighSpeedSeconds { get; set; }
    public static float Score { get; set; }
    public static int NearMisses { get; set; }
    public static float OncomingSeconds { get; set; }
    public static int Combo { get; set; }
    public static bool ReturnToModeMenu { get; set; }
    /// <summary>1 desert day, 2 forest day, 3 desert night, 4 forest night.</summary>
    public static int Environment { get; set; }
    public static float EngineRpm { get; set; }
    public static bool Scraping { get; set; }
    /// <summary>Distance driven this run, km.</summary>
    public static float KilometresDriven { get; set; }
    public static bool FinishPresentation { get; set; }
    public static int PausesSinceAdvert { get; set; }
    public static int RewardOfferTurn { get; set; }
    public static bool BonusLevel { get; set; }
    public static bool Wrecked { get; set; }
    public static bool RunComplete { get; set; }
    public static bool RaceStarted { get; set; }
    /// <summary>Race counted from 0 (the race screen's race 1 is 0).</summary>
    public static int RaceIndex { get; set; }
    public static bool IsRaining { get; set; }
    public static int SelectedCar { get; set; }
    public static bool WreckCamera { get; set; }
    public static float SmallestGap { get; set; }
    public static bool ChangingGear { get; set; }
    public static bool LowMemory { get; set; }
    public static float HealthChange { get; set; }
    public static float NearMissGap { get; set; }
    public static float FrontDistance { get; private set; }
    public static bool Wheelie { get; set; }
    public static float CoinBoostMultiplier { get; set; }
    public static float CoinBoostDrag { get; set; }
    public static float CoinBoostSecondsLeft { get; set; }
    public static bool BrakingBack { get; set; }
    public static bool CoinPicked { get; set; }
    public static float CoinMultiplierSecondsLeft { get; set; }
    public static float TiltSensitivity { get; set; }
    public static int TiltAllowed { get; set; }
    /// <summary>Challenges completed since the game started (the results screen paces its adverts by it).</summary>
    public static int ChallengeFailures { get; set; }
    public static bool InSlipstream { get; set; }
    /// <summary>Player car's current top speed, km/h.</summary>
    public static float TopSpeed { get; set; }
    public static bool PolicePursuit { get; set; }
    public static float PoliceTimerTotal { get; set; }
    public static bool PoliceWon { get; set; }
    public static bool Busted { get; set; }
    public static bool AirplaneShake { get; set; }

    static GameState() => ResetStatics();

    /// <summary>Every value as a new process has it (the tests' reset goes through <see cref="GameStatics"/>).</summary>
    internal static void ResetStatics()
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
