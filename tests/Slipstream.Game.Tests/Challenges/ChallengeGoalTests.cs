using Slipstream.Game.Content;
using Slipstream.Game.Modes;

namespace Slipstream.Game.Tests.Challenges;

/// <summary>The goals of the authored challenges, frame by frame: when the clock starts, what fails first, the equal-to goal.</summary>
public sealed class ChallengeGoalTests
{
    private const float Frame = 1f / 60f;

    private static ChallengeProgress Challenge(int number) => new(ChallengeTable.Shared.ByNumber(number) ?? throw new InvalidOperationException($"no challenge {number}"));

    private static ChallengeFigures At(float km = 0f, int nearMisses = 0, float speed = 100f, bool braked = false, int stars = 0, float score = 0f)
        => new(km, stars, nearMisses, score, speed, braked);

    /// <summary>Steps the goal for <paramref name="seconds"/> of frames with the same figures; the first outcome that is not undecided.</summary>
    private static ChallengeOutcome Hold(ChallengeProgress p, ChallengeFigures figures, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            ChallengeOutcome o = p.Step(figures, Frame);
            if (o != ChallengeOutcome.Undecided) return o;
        }
        return ChallengeOutcome.Undecided;
    }

    [Fact]
    public void HoldingASpeedStartsTheClockOnlyAtThatSpeedAndADropPutsItBackToZero()
    {
        ChallengeProgress p = Challenge(13); // 90 km/h for 20 s
        Assert.Equal(ChallengeOutcome.Undecided, Hold(p, At(speed: 89.9f), 30f));
        Assert.False(p.ClockRunning);
        Assert.Equal(ChallengeOutcome.Undecided, Hold(p, At(speed: 95f), 19f));
        Assert.True(p.ClockRunning);
        Assert.Equal(19f, p.Clock, 1);
        p.Step(At(speed: 85f), Frame);
        Assert.Equal(0f, p.Clock);
        Assert.Equal(ChallengeOutcome.Undecided, Hold(p, At(speed: 95f), 19.9f));
        Assert.Equal(ChallengeOutcome.Completed, Hold(p, At(speed: 95f), 0.2f));
    }

    [Fact]
    public void ATimeLimitIsTestedBeforeTheGoal()
    {
        ChallengeProgress inTime = Challenge(11); // 2 km within a time
        float limit = inTime.Challenge.Seconds;
        Assert.Equal(ChallengeOutcome.Undecided, Hold(inTime, At(km: 1.9f), limit - 0.5f));
        Assert.Equal(0.5f, inTime.Clock, 2);
        Assert.Equal(ChallengeOutcome.Completed, inTime.Step(At(km: 2f), Frame));

        ChallengeProgress late = Challenge(11);
        Assert.Equal(ChallengeOutcome.Undecided, Hold(late, At(km: 1.9f), limit - Frame));
        Assert.Equal(ChallengeOutcome.Failed, late.Step(At(km: 2f), Frame + 0.001f));
    }

    [Theory]
    [InlineData(21, 1.0f, true, ChallengeOutcome.Failed)]     // one frame of brake, with time left
    [InlineData(21, 3.0f, true, ChallengeOutcome.Failed)]     // braking is tested before the goal
    [InlineData(27, 1.0f, false, ChallengeOutcome.Completed)]
    [InlineData(9, 0.2f, true, ChallengeOutcome.Failed)]
    [InlineData(15, 2.01f, false, ChallengeOutcome.Failed)]   // 2 near misses only count within 2 km
    [InlineData(1, 3.0f, true, ChallengeOutcome.Completed)]  // braking is allowed where it is not forbidden
    public void OneFrameDecidesTheRulesThatForbidSomething(int number, float km, bool braked, ChallengeOutcome outcome)
    {
        ChallengeProgress p = Challenge(number);
        Assert.Equal(outcome, p.Step(At(km: km, braked: braked), Frame));
    }

    [Fact]
    public void ExactlyThreeNearMissesMeansThreeAtOnceNeverAJumpPastIt()
    {
        ChallengeProgress third = Challenge(28);
        Assert.Equal(ChallengeOutcome.Undecided, third.Step(At(km: 4.8f, nearMisses: 2), Frame));
        Assert.Equal(ChallengeOutcome.Completed, third.Step(At(km: 4.9f, nearMisses: 3), Frame));

        ChallengeProgress jump = Challenge(28);
        Assert.Equal(ChallengeOutcome.Undecided, jump.Step(At(km: 1f, nearMisses: 2), Frame));
        Assert.Equal(ChallengeOutcome.Undecided, jump.Step(At(km: 1.1f, nearMisses: 4), Frame));
        Assert.Equal(ChallengeOutcome.Failed, jump.Step(At(km: 5.01f, nearMisses: 4), Frame));
    }

    [Fact]
    public void EveryAuthoredChallengeCanBeCompletedByARunThatMeetsItsGoalInTime()
    {
        IReadOnlyList<ChallengeData> all = ChallengeTable.Shared.Challenges;
        Assert.Equal(ChallengeTable.Count, all.Count);
        for (int n = 1; n <= all.Count; n++)
        {
            ChallengeData c = all[n - 1];
            ChallengeProgress p = new(c);
            // A decent run: at the speed asked for (and no faster than the car's 176 km/h at the least), no brake, the
            // goal reached at 80 % of any time or distance limit.
            float speed = MathF.Max(c.Speed, 150f);
            Assert.True(speed <= 176f, $"challenge {n} asks for {speed} km/h, more than the slowest car's top speed");
            float seconds = c.Goal == ChallengeGoalKind.HoldSpeed ? c.Target + 0.5f : 2f;
            float km = c.Goal == ChallengeGoalKind.Distance ? c.Target : c.WithinKm > 0 ? c.WithinKm * 0.8f : 0.5f;
            // From the 80 km/h a run starts at, the slowest car averages well under its top speed over the first minute.
            Assert.True(!c.TimeLimited || c.Goal != ChallengeGoalKind.Distance || km / (c.Seconds / 3600f) <= 140f,
                $"challenge {n} needs {km / (c.Seconds / 3600f):F0} km/h on average");
            var done = new ChallengeFigures(km, (int)c.Target, (int)c.Target, c.Goal == ChallengeGoalKind.Score ? c.Target : 0f, speed, false);
            Assert.Equal(ChallengeOutcome.Completed, Hold(p, done, seconds));
        }
    }
}
