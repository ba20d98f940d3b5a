using Slipstream.Engine.Input;

namespace Slipstream.Engine.Tests.Input;

public sealed class StickResponseTests
{
    [Theory]
    [InlineData(0.15f, 0.2f, 1f, 0f)]       // inside the dead zone
    [InlineData(0.6f, 0.2f, 1f, 0.5f)]      // halfway past it reads half
    [InlineData(-0.6f, 0.2f, 1f, -0.5f)]    // either side
    [InlineData(1f, 0.2f, 0.5f, 1f)]        // full travel stays full whatever the sensitivity
    [InlineData(1f, 0.2f, 2f, 1f)]
    [InlineData(0.6f, 0.2f, 2f, 0.7071f)]   // more sensitive: half travel turns further
    [InlineData(0.6f, 0.2f, 0.5f, 0.25f)]   // less sensitive: finer round the centre
    [InlineData(1.7f, 0f, 1f, 1f)]          // a pad reporting past its end
    [InlineData(float.NaN, 0.2f, 1f, 0f)]
    public void TravelPastTheDeadZoneIsStretchedAndBentBySensitivity(float raw, float deadZone, float sensitivity, float expected)
        => Assert.Equal(expected, StickResponse.Shape(raw, deadZone, sensitivity), 3);
}
