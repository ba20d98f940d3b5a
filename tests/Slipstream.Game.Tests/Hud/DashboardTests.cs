/*
 * Drives a headless run and checks what the dashboard and speedometer display. Each test opens its
 * own GameRun, which is disposed at the end, writes figures to the static GameState or Profile or
 * calls the dashboard directly, then steps frames or seconds before reading the widgets. The order
 * matters: a value set without a following step has not yet reached the labels. Where a test
 * dictates speed or distance it first sets RunOver on the player, because a driving car would
 * overwrite the figure on the next frame.
 */
using Slipstream.Engine.Storage;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;

namespace Slipstream.Game.Tests.Hud;

public sealed class DashboardTests
{
    private static Dashboard Dash => Dashboard.Current ?? throw new InvalidOperationException("no dashboard");

    [Fact]
    public void TheLabelsFollowTheRunFiguresWithTheirThresholds()
    {
        using GameRun run = GameRun.Driving();
        run.Start();
        Dashboard d = Dash;
        int high = TuningProperties.Shared.HighSpeedThreshold;

        // Sets a figure and steps one frame, so each label must follow its figure within that
        // frame.
        void Frame(Action set)
        {
            set();
            run.Frames(1);
        }

        // Combo: empty below 2.
        foreach ((int combo, string text) in new[] { (0, ""), (1, ""), (2, "x2"), (7, "x7") })
        {
            Frame(() => GameState.Combo = combo);
            Assert.Equal(text, d.ComboText!.Text);
        }

        // High-speed badge: strictly above the threshold after truncation.
        foreach ((float speed, bool shown) in new[] { (high + 0.9f, false), (high + 1f, true), (high - 10f, false) })
        {
            run.Player.RunOver = true; // the car stops publishing its own speed
            Frame(() => GameState.Speed = speed);
            // With a threshold of 100, 100.9 truncates to 100 and stays hidden, 101 shows the
            // badge and 90 takes it away again.
            Assert.Equal(shown, d.HighSpeedPop!.Object.ActiveSelf);
        }

        // Close call: 0 ignored, the first gap under 4 ft shown, a wider one later leaves it.
        Frame(() => GameState.NearMissGap = 0f);
        Assert.Equal("", d.CloseCallLabel!.Text);
        Frame(() => GameState.NearMissGap = 1.234f);
        // The gap is printed with at most two decimals and no padding: 1.234 gives 1.23, and 0.5
        // further down stays 0.5.
        Assert.Equal("Best Close-Call : 1.23 ft", d.CloseCallLabel.Text);
        Frame(() => GameState.NearMissGap = 2.5f);
        Assert.Equal("Best Close-Call : 1.23 ft", d.CloseCallLabel.Text);
        Frame(() => GameState.NearMissGap = 0.5f);
        Assert.Equal("Best Close-Call : 0.5 ft", d.CloseCallLabel.Text);

        // Wrong way: x below 0 only.
        foreach ((float x, bool shown) in new[] { (-0.01f, true), (0f, false) })
        {
            var p = run.Player.Transform.Position;
            // Only x is changed; y and z are kept so the car stays at its place along the road.
            run.Player.Transform.Position = new System.Numerics.Vector3(x, p.Y, p.Z);
            run.Frames(1);
            Assert.Equal(shown, d.OncomingBadge!.ActiveSelf);
        }
    }

    [Fact]
    public void PopUpsShareOneHideTimerThatTheDamageIndicatorAlwaysTakes()
    {
        using GameRun run = GameRun.Driving();
        run.Start();
        Dashboard d = Dash;
        d.NearMiss(1250f);
        Assert.Equal("+1,250", d.NearMissPointsText!.Text);
        Assert.True(d.NearMissPop!.Object.ActiveSelf);
        // No damage has been shown yet, so this pop-up owns the shared timer and must be gone
        // within 0.45 s.
        run.Seconds(0.45f);
        Assert.False(d.NearMissPop.Object.ActiveSelf);

        GameState.HealthChange = -0.2f;
        d.ShowDamage();
        // Health starts at 1 and the signed change is added to it: 1 - 0.2 = 0.8.
        Assert.Equal(0.8f, d.Health, 4);
        d.NearMiss(300f);                 // the damage timer holds the slot: this pop-up gets no timer
        run.Seconds(1f);
        GameState.HealthChange = -0.2f;
        d.ShowDamage();                  // a second hit starts its own timer anyway
        // This is 1 + 1.05 = 2.05 s after the first hit: just past that hit's 2 s timer, but short
        // of the second one, which ends at 3 s.
        run.Seconds(1.05f);
        Assert.False(d.DamagePop!.Object.ActiveSelf);      // the first timer hid it at 2 s
        Assert.True(d.NearMissPop.Object.ActiveSelf); // still up: no timer of its own
        // Health is now 0.6 after two hits, while the bar is still allowed to be anywhere on its
        // way down from 0.8.
        Assert.InRange(d.HealthBar!.FillAmount, 0.55f, 0.8f);
        // The indicator is switched back on by hand so that the second timer has something to
        // hide; otherwise the last check would pass without it.
        d.DamagePop.Object.SetActive(true);
        run.Seconds(1f);
        Assert.False(d.DamagePop.Object.ActiveSelf);       // the second timer, a second later
    }

    [Fact]
    public void TheHealthBarWrecksTheCarOnTheFirstHitAfterItHasRunDown()
    {
        using GameRun run = GameRun.Driving();
        run.Start();
        Dashboard d = Dash;
        // Two hits of 0.5 take health from 1 to 0, yet neither wrecks the car, because the wreck
        // depends on how far the bar has fallen. The waits let the bar catch up, and only then
        // does a third hit count as fatal.
        for (int i = 0; i < 2; i++)
        {
            GameState.HealthChange = -0.5f;
            d.ShowDamage();
            Assert.False(GameState.Wrecked); // the bar lags behind the health
            run.Seconds(i == 0 ? 2.1f : 1.5f); // the bar moves only while the indicator shows
        }
        Assert.True(d.HealthBar!.FillAmount < 0.02f);
        GameState.HealthChange = -0.5f;
        d.ShowDamage();
        Assert.True(GameState.Wrecked);
    }

    [Fact]
    public void InPoliceChaseModeTheBustedBarFillsIn5SecondsAtOrBelowTheChaseSpeed()
    {
        using GameRun run = GameRun.Driving(GameModes.PoliceChase);
        run.Start();
        Dashboard d = Dash;
        run.Player.RunOver = true; // hold the speed the test sets
        // Exactly the chase speed still fills the bar; only a higher speed empties it.
        GameState.Speed = SessionController.ChaseSpeed;
        run.Seconds(2.5f);
        // Half of the 5 s gives a level of 0.5, with 0.05 of slack either way for frame steps.
        Assert.InRange(d.BustedFillLevel, 0.45f, 0.55f);
        Assert.True(d.BustedBar!.ActiveSelf);
        Assert.Equal(d.BustedFillLevel, d.BustedBarRed!.FillAmount);
        Assert.Equal(d.BustedFillLevel, d.BustedBarBlue!.FillAmount);
        GameState.Speed = SessionController.ChaseSpeed + 1f;
        run.Frames(1);
        Assert.Equal(0f, d.BustedFillLevel);                  // divider 0 empties at once
        // The level is already 0; one more frame is allowed for the bar object itself to
        // disappear.
        run.Frames(1);
        Assert.False(d.BustedBar.ActiveSelf);
    }

    [Fact]
    public void TheSpeedometerNeedleTurnsWithTheSpeedUpTo300()
    {
        using GameRun run = GameRun.Driving();
        run.Start();
        Speedometer s = Slipstream.Engine.Scenes.Scene.FindFirst<Speedometer>()!;
        run.Player.RunOver = true;
        // The angle is speed × 0.9 - 135, so 150 gives 0 and 300 gives 135. At 450 the needle
        // stays clamped at 135.
        foreach ((float speed, float angle) in new[] { (0f, -135f), (150f, 0f), (300f, 135f), (450f, 135f) })
        {
            GameState.Speed = speed;
            run.Frames(1);
            Assert.Equal(angle, s.Needle!.Rotation, 3);
        }
    }

    [Fact]
    public void EndlessRunsCountSessionsToNineThenWrapToZero()
    {
        using GameRun run = GameRun.Driving(profile: () => Profile.SetInt(ProfileKeys.SessionsEndlessEvents, 9));
        // Opening an endless run counts as a session, so the stored 9 rolls over to 0 instead of
        // becoming 10.
        run.Frames(2);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.SessionsEndlessEvents));
    }

    [Fact]
    public void KilometresPassedTogetherAreReportedOnePerSecond()
    {
        using GameRun run = GameRun.Driving(profile: () => Profile.SetInt(ProfileKeys.DistanceBasedDeaths, 2));
        run.Frames(1);
        Dashboard d = Dash;
        run.Player.RunOver = true; // the car stops publishing its own distance
        // Jumping to 3.5 km passes kilometres 1, 2 and 3 at once. They are reported one per
        // second, and the fourth second adds nothing because kilometre 4 has not been reached.
        GameState.KilometresDriven = 3.5f;
        int[] expected = [1, 2, 3, 3];
        foreach (int n in expected)
        {
            run.Seconds(1f);
            Assert.Equal(n, d.KilometresReported);
        }
        Assert.Equal(4f, d.NextKilometre);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.DistanceBasedDeaths));
    }

    [Fact]
    public void TheRaceCountdownShowsThreeTwoOneAfterEightSeconds()
    {
        using GameRun run = GameRun.Driving(GameModes.Racing);
        run.Frames(2);
        Dashboard d = Dash;
        // The checks land about 0.1 s either side of the 8 s mark, then step by whole seconds, so
        // each digit is seen just after it replaces the one before.
        run.Seconds(7.9f);
        Assert.False(d.CountdownThree!.ActiveSelf);
        run.Seconds(0.2f);
        Assert.True(d.CountdownThree.ActiveSelf);
        run.Seconds(1f);
        Assert.True(d.CountdownTwo!.ActiveSelf);
        Assert.False(d.CountdownThree.ActiveSelf);
        run.Seconds(1f);
        Assert.True(d.CountdownOne!.ActiveSelf);
        Assert.False(d.CountdownTwo.ActiveSelf);
        run.Seconds(1f);
        Assert.False(d.CountdownOne.ActiveSelf);
    }
}
