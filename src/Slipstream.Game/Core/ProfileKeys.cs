/*
 * Fixes the text under which each piece of saved game state is stored, so that code writing an
 * entry and code reading it meet on the same string. A string carries neither type nor range:
 * PlayerSettings pairs the settings keys with a default and limits, and Wallet picks an amount's
 * ceiling by its key. The methods at the end hold no state and build families of keys from a car
 * name or a number. Changing a string, or the way one is built, leaves entries already saved under
 * the old text unread.
 */
namespace Slipstream.Game.Core;

/// <summary>
/// Every key of the profile store, spelled exactly as stored (keys are case-sensitive). Missing keys read as 0, 0.0
/// or "". Keys formed at run time have a builder method below.
/// </summary>
public static class ProfileKeys
{
    // Run set-up and navigation
    public const string GameMode = "GameMode";
    public const string SelectedCar = "SELECTEDCAR";
    public const string RaceSelected = "RaceSelected";
    public const string ChallengeNumber = "ChallengeNumber";
    public const string RacingNext = "RacingNext";
    public const string ChallengesNext = "ChallengesNext";
    public const string AdsOn = "ads_on";
    public const string PlayLoadingAds = "playloadingads";

    // Tutorials, first launch and notices
    public const string GameplayTutorial = "GameplayTutorial";
    public const string OnceTutorial = "OnceTutorial";
    public const string SecondTutorial = "2Tutorial";
    public const string ButtonTutorial = "ButtonTutorial";
    /// <summary>
    /// Separate from the steering choice: PlayerSettings.Tilt is the value 1 stored under Controls,
    /// not this key.
    /// </summary>
    public const string Tilt = "tilt";
    public const string NewUpdate = "NewUpdate";
    /// <summary>
    /// The space is part of the key.
    /// </summary>
    public const string CurrentVersion = "Current Version";
    public const string GarageNotificationDone = "GarageNotificationDone";
    public const string InfoAwards = "Info-Awards";
    public const string InfoAwardsRacing = "Info-AwardsRacing";
    public const string MainMenuGarage = "MainMenuGarage";
    public const string MainMenuModeSelection = "MainMenuModeSelection";
    public const string NotificationInteractCar = "NotificationInteractCar";
    public const string NotificationInteractMode = "NotificationInteractMode";

    // Currencies, fuel, experience and results
    public const string Currency = "Currency";
    public const string AwardPoints = "AWARDPOINTS";
    public const string Fuel = "FUEL";
    public const string FuelTime = "FuelTime";
    public const string TotalFuel = "total_fuel";
    public const string Xp = "XP";
    /// <summary>
    /// Wallet compares against this key to choose its ceiling: the level is held between 0 and
    /// Wallet.LastLevel, 2147483647 / 1000 - 1 = 2147482, while other keys may reach int.MaxValue.
    /// </summary>
    public const string PlayerLevel = "PLAYERLEVEL";
    public const string TotalScore = "TotalScore";
    public const string TempScore = "TEMPSCORE";
    public const string DoubleCheck = "DoubleCheck";
    public const string DoubleCheck02 = "DoubleCheck02";
    public const string PoliceDecreaseCoins = "police_decrease_coins";
    public const string Revive = "revive";
    public const string RewardGold = "reward_gold";
    public const string Reward = "reward";
    public const string CarVideo = "car_video";
    public const string Watched = "watched";
    public const string Failed = "failed";

    // Settings
    public const string Controls = "Controls";
    public const string AccType = "AccType";
    public const string DriveMode = "DriveMode";
    public const string HorizonTilt = "HorizonTilt";
    public const string TiltSensitivity = "TiltSensitivity";
    public const string Volume = "VOLUME";
    /// <summary>
    /// PlayerSettings accepts this only when stored as a float from 0 to 1. A whole-number 1 fails
    /// the check on kind and reads as the default 0.5, so write it with SetFloat.
    /// </summary>
    public const string MusicVolume = "MusicVolume";
    /// <summary>
    /// A track number counted from 1 to 3; PlayTrack subtracts 1 to index the track list, so 3
    /// picks index 2.
    /// </summary>
    public const string AllMusic = "allmusic";
    /// <summary>
    /// Read through PlayerSettings, a missing entry gives the HighQuality default rather than the
    /// profile's plain 0.
    /// </summary>
    public const string Quality = "QUALITY";
    public const string Difficulty = "Difficulty";
    /// <summary>
    /// PlayerSettings declares no setting for this key, so RepairStored does not check what is
    /// stored here.
    /// </summary>
    public const string RearCam = "rear_cam";
    public const string EffectsVolume = "EffectsVolume";
    /// <summary>0 km/h, 1 mph.</summary>
    public const string SpeedUnits = "SpeedUnits";
    public const string CameraShake = "CameraShake";
    public const string ReducedMotion = "ReducedMotion";
    public const string MinimalHud = "MinimalHud";
    /// <summary>The driving camera's field of view in degrees.</summary>
    public const string FieldOfView = "FieldOfView";
    public const string Avatar = "avatar";
    /// <summary>
    /// The stored text differs from the constant's name; lookups go by the text, so altering it
    /// would make a saved name read as missing.
    /// </summary>
    public const string PlayerName = "nmae";

    // Unlocks and progress
    public const string PoliceChaseModeUnlock = "PoliceChaseModeUnlock";
    public const string RacingModeUnlock = "RacingModeUnlock";
    /// <summary>
    /// Here too the stored text is not the constant's name, and it must stay as it is for saved
    /// unlocks to be found.
    /// </summary>
    public const string TimeTrialModeUnlock = "TimeTrailModeUnlock";
    public const string ChallengeModeUnlock = "ChallengeModeUnlock";
    public const string FreeModeUnlock = "FreeModeUnlock";
    public const string PoliceChase = "police_chase";
    /// <summary>Holds a date-time string until the first time-trial run, an int counter after it.</summary>
    public const string TimeTrial = "timetrial";
    public const string UnlockedCarsCounter = "UnlockedCarsCounter";
    public const string UnlockedModesCounter = "UnlockedModesCounter";
    /// <summary>
    /// The bare word is an entry of its own, apart from the numbered ones ChallengeCounted builds,
    /// such as "Challenge1".
    /// </summary>
    public const string Challenge = "Challenge";
    public const string AwardsCompleted = "AWARDSCOMPLETED";
    public const string Races = "races";
    public const string RacesWonText = "raceswontext";
    /// <summary>Races started, for the race list's "played" figure.</summary>
    public const string RacesPlayed = "RacesPlayed";
    public const string CCheck = "CCheck";
    public const string RCheck = "RCheck";
    public const string BonusDay = "BonusDay";
    public const string BonusComplete = "BonusComplete";
    public const string DailyBonus = "DailyBonus";
    public const string DistanceBasedDeaths = "distancebaseddeaths";
    public const string DistanceBasedRevive = "distancebasedrevive";
    public const string FillBarPolice = "fill_bar_police";
    public const string PoliceTimer = "police_timer";

    // Statistics
    public const string StatsTotalDistance = "Stats_Tdistance";
    public const string StatsTotalGold = "Stats_Tgold";
    public const string StatsTotalHighSpeed = "Stats_Thighspeed";
    public const string StatsTotalOvertakes = "Stats_Tovertakes";
    public const string StatsTotalScore = "Stats_Tscore";
    public const string StatsTotalWrongDirection = "Stats_Twrongdirection";

    // Advertising, rating and counters
    public const string Banner = "banner";
    public const string DoneRating = "DoneRating";
    public const string Sessions = "sessions";
    public const string SessionsEndlessEvents = "sessions_endless_events";
    public const string Endless = "endless";
    public const string PoliceStart = "policestart";
    public const string FacebookLinkClick = "FacebookLinkClick";
    public const string TwitterLinkClick = "TwitterLinkClick";
    public const string YoutubeLinkClick = "YoutubeLinkClick";

    // Fixed car-name keys written as rewards
    public const string CarMustang = "Mustang";
    public const string CarCorvette = "Corvette";
    public const string CarSports = "Sports";

    // Keys formed at run time
    public static string CarOwned(string carName) => carName;
    /// <summary>
    /// The suffix follows the name with no separator, and its case counts: "Mustang" gives
    /// "Mustangcolor" here but "MustangRims" below. A null or empty name yields the bare suffix,
    /// which would be shared by all nameless cars.
    /// </summary>
    public static string CarColor(string carName) => carName + "color";
    public static string CarRims(string carName) => carName + "Rims";
    public static string CarAcc(string carName) => carName + "Acc";
    public static string CarSpeed(string carName) => carName + "Speed";
    public static string CarBrakes(string carName) => carName + "Brakes";
    public static string CarHandling(string carName) => carName + "Handling";
    public static string CarSuspension(string carName) => carName + "Suspension";
    public static string CarCamber(string carName) => carName + "Camber";
    /// <summary>
    /// The number is neither checked nor padded: 3 gives "ENV3" and 12 gives "ENV12".
    /// </summary>
    public static string Environment(int n) => "ENV" + Num(n);
    public static string BonusLevel(int n) => "bonuslevel" + Num(n);
    public static string ChallengeCounted(int n) => "Challenge" + Num(n);
    public static string Awards(int n) => "Awards" + Num(n);
    public static string RaceRewards(int n) => "RaceRewards" + Num(n);
    /// <summary>
    /// Differs from RaceRewards by one letter, yet addresses a separate entry: 1 gives
    /// "RacesRewards1" here and "RaceRewards1" there.
    /// </summary>
    public static string RacesRewards(int n) => "RacesRewards" + Num(n);
    /// <summary>Challenge award n + 1 was claimed on the awards screen (the results screen's first-time reward is "Awards" + n).</summary>
    public static string ChallengesRewards(int n) => "ChallengesRewards" + Num(n);
    /// <summary>
    /// The number sits in the middle: 2 gives "Race2Win".
    /// </summary>
    public static string RaceWin(int n) => "Race" + Num(n) + "Win";

    /// <summary>
    /// The invariant culture keeps a number's text, including any minus sign, independent of the
    /// machine's regional settings, so a key formed under one setting is found again under another.
    /// </summary>
    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
