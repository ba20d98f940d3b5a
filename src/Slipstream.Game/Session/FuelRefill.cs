using Slipstream.Engine.Storage;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;

namespace Slipstream.Game.Session;

/// <summary>
/// Refills fuel one unit per five minutes of real time since "FuelTime", up to 10, and shows the countdown to the next
/// unit. Stored text that cannot be read, or a clock that went backwards, restarts the refill clock from now.
/// </summary>
public sealed class FuelRefill : Component
{
    public const int FullTank = 10;

    /// <summary>The label that shows the countdown, when the screen has one.</summary>
    public Label? Countdown { get; set; }

    /// <summary>The countdown to the next unit ("" when full).</summary>
    public string RefillText { get; private set; } = "";

    protected override void OnFirstFrame()
    {
        if (Profile.HasKey(ProfileKeys.FuelTime)) StartRoutine(Refilling());
    }

    private IEnumerator<Wait> Refilling()
    {
        yield return Wait.RealSeconds(0.1f);
        while (true)
        {
            RefillStep();
            yield return Wait.RealSeconds(1f);
        }
    }

    /// <summary>One refill step.</summary>
    public void RefillStep()
    {
        int fuel = Profile.GetInt(ProfileKeys.Fuel);
        if (fuel >= FullTank)
        {
            Show("");
            return;
        }
        DateTime now = WallClock.Now;
        string stored = Profile.GetString(ProfileKeys.FuelTime);
        if (!ProfileDates.TryRead(stored, out DateTime since))
        {
            Log.Warning($"Fuel clock text '{stored}' cannot be read; the refill clock starts again now.");
            Profile.SetString(ProfileKeys.FuelTime, ProfileDates.Write(now));
            since = now;
        }
        TimeSpan elapsed = now - since;
        if (elapsed < TimeSpan.Zero)
        {
            // The clock was set back: count from now rather than never refilling.
            Profile.SetString(ProfileKeys.FuelTime, ProfileDates.Write(now));
            elapsed = TimeSpan.Zero;
        }
        long t = (long)elapsed.TotalMinutes;
        int s = elapsed.Seconds;
        int units = UnitsFor(t);
        if (units == 0)
        {
            Show($"{4 - t:D2} : {59 - s:D2}");
            return;
        }
        Profile.SetInt(ProfileKeys.Fuel, Math.Min(FullTank, fuel + units));
        Profile.SetString(ProfileKeys.FuelTime, ProfileDates.Write(now));
    }

    /// <summary>Units earned after <paramref name="minutes"/> whole minutes: one per five, all ten from 50.</summary>
    public static int UnitsFor(long minutes) => minutes >= 50 ? FullTank : minutes < 5 ? 0 : (int)(minutes / 5);

    private void Show(string text)
    {
        RefillText = text;
        if (Countdown is not null) Countdown.Text = text;
    }
}
