using Slipstream.Game.Content;

namespace Slipstream.Game.Modes;

/// <summary>What a challenge run has done so far, as its goal reads it each frame.</summary>
public readonly record struct ChallengeFigures(float Kilometres, int Stars, int NearMisses, float Score, float SpeedKmh, bool Braked);

public enum ChallengeOutcome { Undecided, Completed, Failed }

/// <summary>
/// The goal of one challenge, watched frame by frame. A time-limited challenge's clock starts at its limit on the
/// first frame and counts down; a hold-the-speed challenge's clock counts the seconds at or above the speed and goes
/// back to zero on any frame below it. Failures are tested before the goal: on the frame the time runs out, or the
/// brake is touched in a no-braking challenge, the run fails even if the goal is met in that frame.
/// </summary>
public sealed class ChallengeProgress(ChallengeData challenge)
{
    public ChallengeData Challenge { get; } = challenge;

    /// <summary>Seconds left in a time-limited challenge, seconds held in a hold-the-speed one.</summary>
    public float Clock { get; private set; }

    /// <summary>Whether the clock has started (and is worth showing).</summary>
    public bool ClockRunning { get; private set; }

    public bool Started { get; private set; }

    public ChallengeOutcome Step(in ChallengeFigures run, float seconds)
    {
        ChallengeData c = Challenge;
        if (!Started)
        {
            Started = true;
            if (c.TimeLimited)
            {
                Clock = c.Seconds;
                ClockRunning = true;
            }
        }
        if (c.TimeLimited)
        {
            Clock -= seconds;
            if (Clock <= 0f)
            {
                Clock = 0f;
                return ChallengeOutcome.Failed;
            }
        }
        if (c.NoBraking && run.Braked) return ChallengeOutcome.Failed;
        if (c.WithinKm > 0f && run.Kilometres > c.WithinKm) return ChallengeOutcome.Failed;
        if (c.Goal == ChallengeGoalKind.HoldSpeed)
        {
            if (run.SpeedKmh >= c.Speed)
            {
                Clock += seconds;
                ClockRunning = true;
            }
            else Clock = 0f;
        }
        return Met(c, run) ? ChallengeOutcome.Completed : ChallengeOutcome.Undecided;
    }

    private bool Met(ChallengeData c, in ChallengeFigures run) => c.Goal switch
    {
        ChallengeGoalKind.Distance => run.Kilometres >= c.Target,
        ChallengeGoalKind.Stars => run.Stars >= c.Target,
        ChallengeGoalKind.NearMisses => run.NearMisses >= c.Target,
        ChallengeGoalKind.ExactNearMisses => run.NearMisses == (int)c.Target,
        ChallengeGoalKind.Score => run.Score >= c.Target,
        ChallengeGoalKind.HoldSpeed => Clock >= c.Target,
        _ => false,
    };
}
