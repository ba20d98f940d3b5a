using System.Diagnostics.CodeAnalysis;

namespace Slipstream.Engine.Time;

/// <summary>
/// The calendar: the machine's date and time, for what outlives a run (stamps written to the profile, file names,
/// timers that count real minutes between sessions). Frame and game time are <see cref="Clock"/>'s. A test holds the
/// calendar at a chosen moment with <see cref="Set"/>; <see cref="Reset"/> puts it back on the machine's clock.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The one reader of the machine's clock.")]
public static class WallClock
{
    private static DateTimeOffset? _held;

    /// <summary>The local date and time (<see cref="DateTimeKind.Local"/>).</summary>
    public static DateTime Now => _held is { } held ? held.LocalDateTime : DateTime.Now;

    /// <summary>The date and time in UTC (<see cref="DateTimeKind.Utc"/>).</summary>
    public static DateTime UtcNow => _held is { } held ? held.UtcDateTime : DateTime.UtcNow;

    /// <summary>
    /// Holds the calendar at <paramref name="moment"/> until the next call or <see cref="Reset"/>. A <see cref="DateTime"/>
    /// of unspecified kind is taken as local time.
    /// </summary>
    public static void Set(DateTimeOffset moment) => _held = moment;

    /// <summary>Back to the machine's clock.</summary>
    public static void Reset() => _held = null;
}
