/*
 * Checks the text form of dates in the profile in both directions. What ProfileDates.Write
 * produces must read back with the same ticks and kind, older formats must read as local time, and
 * anything else must be refused.
 */
using Slipstream.Engine.Storage;

namespace Slipstream.Engine.Tests.Storage;

public sealed class ProfileDatesTests
{
    /// <summary>
    /// There is a row for each DateTimeKind. The added ticks are fractions finer than a
    /// millisecond, which a format with too few decimals would lose, and MinValue tests the lower
    /// end of the range.
    /// </summary>
    public static TheoryData<DateTime> Moments => new()
    {
        new DateTime(2026, 12, 22, 18, 30, 0, DateTimeKind.Local).AddTicks(1234567),
        new DateTime(2026, 12, 22, 18, 30, 0, DateTimeKind.Utc).AddTicks(7),
        new DateTime(2027, 2, 28, 23, 59, 59, DateTimeKind.Unspecified),
        DateTime.MinValue,
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void WrittenMomentsReadBackExactlyWithTheirKind(DateTime moment)
    {
        string text = ProfileDates.Write(moment);
        Assert.True(ProfileDates.TryRead(text, out DateTime back), text);
        Assert.Equal(moment.Ticks, back.Ticks);
        // DateTime equality ignores Kind, so Kind needs its own check here and in the next test.
        Assert.Equal(moment.Kind, back.Kind);
        Assert.All(text, c => Assert.True(c < 128, $"'{text}' should be plain ASCII"));
    }

    /// <summary>
    /// Slashed dates are month first: "02/03/2027" is 3 February. 12:05 AM is five past midnight,
    /// and U+202F is the narrow space that some cultures put before PM.
    /// </summary>
    [Theory]
    [InlineData("12/22/2026 6:30:00 PM", 2026, 12, 22, 18, 30, 0)]
    [InlineData("12/22/2026 6:30:00\u202FPM", 2026, 12, 22, 18, 30, 0)]
    [InlineData("1/2/2027 7:05:09 AM", 2027, 1, 2, 7, 5, 9)]
    [InlineData("1/2/2027 12:05 AM", 2027, 1, 2, 0, 5, 0)]
    [InlineData("12/22/2026 18:30:00", 2026, 12, 22, 18, 30, 0)]
    [InlineData("02/03/2027 08:00", 2027, 2, 3, 8, 0, 0)]
    [InlineData("  2026-12-22 18:30:00 ", 2026, 12, 22, 18, 30, 0)]
    public void TextFromOlderBuildsStillReadsAsLocalTime(string text, int y, int mo, int d, int h, int mi, int s)
    {
        Assert.True(ProfileDates.TryRead(text, out DateTime moment));
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), moment);
        Assert.Equal(DateTimeKind.Local, moment.Kind);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("yesterday")]
    [InlineData("22/12/2026 18:30:00")] // day-first: month 22 does not exist
    [InlineData("12/22/2026 25:00:00")]
    [InlineData("2026-13-01T00:00:00.0000000")]
    [InlineData("12345")]
    [InlineData("12/22/2026 6:30:00 PM trailing")]
    public void UnreadableTextIsRefused(string? text)
    {
        Assert.False(ProfileDates.TryRead(text, out DateTime moment));
        // A refused text must also leave the out value at its default, not at a partly parsed
        // date.
        Assert.Equal(default, moment);
    }
}
