namespace Slipstream.Game.Core;

/// <summary>
/// The run-state blackboard shared by every component of every scene. Static only, never persisted; the values live
/// for the whole process. Run-scoped fields are reset by their owners when a driving scene starts.
/// </summary>
public static class Constants
{
    public static bool can_revive { get; set; } = false;
    public static int ads_failure_count { get; set; } = 0;
    /// <summary>1 endless, 2 challenges, 3 police chase, 4 racing, 5 time trial, 6 free mode.</summary>
    public static int GameMode { get; set; } = 0;
    /// <summary>Player car speed this frame, km/h.</summary>
    public static float speed { get; set; } = 0f;
    public static float highspeed { get; set; } = 0f;
    public static float score { get; set; } = 0f;
    public static int nearmiss { get; set; } = 0;
    public static float opposite_direction_second { get; set; } = 0f;
    public static int combo { get; set; } = 0;
    public static bool menu { get; set; } = false;
    /// <summary>1 desert day, 2 forest day, 3 desert night, 4 forest night.</summary>
    public static int env_selected { get; set; } = 0;
    public static float engine_rpm { get; set; } = 0f;
    public static bool side_collision { get; set; } = false;
    /// <summary>Distance driven this run, km.</summary>
    public static float my_km { get; set; } = 0f;
    public static bool camera_rot { get; set; } = false;
    public static int pause_ad_count { get; set; } = 0;
    public static int reward_multiply { get; set; } = 0;
    public static bool bonus_level { get; set; } = false;
    public static bool damage { get; set; } = false;
    public static bool game_complete { get; set; } = false;
    public static bool race_started { get; set; } = false;
    /// <summary>Race counted from 0 (the race screen's race 1 is 0).</summary>
    public static int cur_race_no { get; set; } = 0;
    public static bool is_raining { get; set; } = false;
    public static int car_no { get; set; } = 0;
    public static bool camera_wreck { get; set; } = false;
    public static float last_gap { get; set; } = 0f;
    public static string version_no { get; private set; } = "128";
    public static bool changing_gear { get; set; } = false;
    public static bool ram { get; set; } = false;
    public static float damage_taken_by_car { get; set; } = 0f;
    public static float distance_between_cars { get; set; } = 0f;
    public static float front_dis { get; private set; } = 0f;
    public static bool wheeling { get; set; } = false;
    public static float coins_increase_multiplier { get; set; } = 0f;
    public static float deceleration_coins_boost { get; set; } = 0f;
    public static float delay_reset_for_coins { get; set; } = 0f;
    public static bool start_deceleration { get; set; } = false;
    public static bool coin_picked { get; set; } = false;
    public static float multiplier_reset { get; set; } = 0f;
    public static float tilt_sensitivity { get; set; } = 0f;
    public static int tilt { get; set; } = 0;
    public static int campaign_fail { get; private set; } = 0;
    public static bool drafting { get; set; } = false;
    /// <summary>Player car's current top speed, km/h.</summary>
    public static float maximumspeed { get; set; } = 0f;
    public static bool police_mode { get; set; } = false;
    public static float police_mode_timer_total { get; private set; } = 60f;
    public static bool police_win { get; private set; } = false;
    public static bool police_lose { get; set; } = false;
    public static bool airplane_shake { get; set; } = false;

    /// <summary>Memory below this many MB marks a low-memory device.</summary>
    public const int LowMemoryMegabytes = 1661;

    /// <summary>
    /// Puts every field back to its first-use value. A real process never needs this; the headless test host runs
    /// many "processes" in one, and each test starts from a fresh blackboard.
    /// </summary>
    public static void ResetForNewProcess()
    {
        can_revive = false; ads_failure_count = 0; GameMode = 0; speed = 0f; highspeed = 0f; score = 0f; nearmiss = 0;
        opposite_direction_second = 0f; combo = 0; menu = false; env_selected = 0; engine_rpm = 0f;
        side_collision = false; my_km = 0f; camera_rot = false; pause_ad_count = 0; reward_multiply = 0;
        bonus_level = false; damage = false; game_complete = false; race_started = false; cur_race_no = 0;
        is_raining = false; car_no = 0; camera_wreck = false; last_gap = 0f; version_no = "128";
        changing_gear = false; ram = false; damage_taken_by_car = 0f; distance_between_cars = 0f; front_dis = 0f;
        wheeling = false; coins_increase_multiplier = 0f; deceleration_coins_boost = 0f; delay_reset_for_coins = 0f;
        start_deceleration = false; coin_picked = false; multiplier_reset = 0f; tilt_sensitivity = 0f; tilt = 0;
        campaign_fail = 0; drafting = false; maximumspeed = 0f; police_mode = false; police_mode_timer_total = 60f;
        police_win = false; police_lose = false; airplane_shake = false;
    }
}
