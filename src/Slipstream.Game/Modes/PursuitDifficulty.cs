using Slipstream.Engine.Hosting;
using Slipstream.Engine.Storage;
using Slipstream.Game.Core;

namespace Slipstream.Game.Modes;

/// <summary>
/// Pursuits adapt to the player's record: every escape makes the next one longer and the busted bar quicker, every
/// bust the reverse, until the timer has fallen to 45 s or the fill time to 4 s, where adapting stops for good.
/// </summary>
public static class PursuitDifficulty
{
    public const float StartTimer = 60f;
    public const float StartFill = 10f;
    public const float TimerFloor = 45f;
    public const float FillFloor = 4f;

    /// <summary>The next pursuit's escape timer and fill time after one that was won or lost.</summary>
    public static (float Timer, float Fill) Next(float timer, float fill, bool won, bool lost)
    {
        bool adapting = timer > TimerFloor && fill > FillFloor;
        if (won && adapting)
        {
            timer += timer * 0.1f;
            fill -= fill * 0.1f;
            adapting = timer > TimerFloor && fill > FillFloor;
        }
        if (lost && adapting)
        {
            timer -= timer * 0.1f;
            fill += fill * 0.05f;
        }
        return (timer, fill);
    }

    /// <summary>
    /// At every spawn: the stored figures (created at their starting values) move on by the last outcome, which is then
    /// consumed. Returns the seconds the busted bar takes to fill in this pursuit.
    /// </summary>
    public static float Adapt()
    {
        GameState.PoliceTimerTotal = StartTimer;
        if (!Profile.HasKey(ProfileKeys.PoliceTimer)) Profile.SetFloat(ProfileKeys.PoliceTimer, StartTimer);
        if (!Profile.HasKey(ProfileKeys.FillBarPolice)) Profile.SetFloat(ProfileKeys.FillBarPolice, StartFill);
        (float timer, float fill) = Next(Stored(ProfileKeys.PoliceTimer, StartTimer), Stored(ProfileKeys.FillBarPolice, StartFill), GameState.PoliceWon, GameState.Busted);
        Profile.SetFloat(ProfileKeys.PoliceTimer, timer);
        Profile.SetFloat(ProfileKeys.FillBarPolice, fill);
        GameState.PoliceWon = false;
        GameState.Busted = false;
        return fill;
    }

    /// <summary>A stored figure, or its starting value (and a warning) when the profile holds nothing sensible.</summary>
    private static float Stored(string key, float start)
    {
        float v = Profile.GetFloat(key, start);
        if (float.IsFinite(v) && v > 0f && v <= 10f * start) return v;
        Log.Warning($"The profile's \"{key}\" is {v}; the pursuit starts again from {start}.");
        return start;
    }
}
