/*
 * Checks how a device gets its identifier and how its time zone offset is reported in minutes. A
 * platform identifier that passes the pattern is used as it is; otherwise one is generated, stored
 * in the settings and reused after a restart.
 */
using Tallyvale.Services;

namespace Tallyvale.Tests.Services;

public class DeviceIdentityTests : ServiceTest
{
    [Fact]
    public void AUsablePlatformIdentifierIsUsedAndNotStored()
    {
        Context.Device.UniqueId = "abcDEF12-3456:x.y_z";
        Assert.Equal("abcDEF12-3456:x.y_z", DeviceIdentity.Id);
        // The platform can supply this value again, so nothing is written to the settings.
        Assert.False(Context.Settings.HasKey(DeviceIdentity.Key));
    }

    [Theory]
    [InlineData("n/a")]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("has a space in it")]
    public void AnUnusablePlatformIdentifierGivesAGeneratedOneKeptAcrossRestarts(string platform)
    {
        Context.Device.UniqueId = platform;
        string id = DeviceIdentity.Id;
        Assert.Matches("^gen-[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceIdentity.Id);
        Restart();
        // Set again after the restart so that the stored identifier, and not a usable platform
        // one, has to give the answer.
        Context.Device.UniqueId = platform;
        Assert.Equal(id, DeviceIdentity.Id);
    }

    [Fact]
    public void AStoredIdentifierThatFailsThePatternIsReplaced()
    {
        // A stored value is checked too: the spaces and the exclamation mark make it unusable, and
        // the replacement must overwrite it under the same key.
        Context.Settings.SetString(DeviceIdentity.Key, "bad id!");
        string id = DeviceIdentity.Id;
        Assert.Matches("^gen-[0-9a-f]{32}$", id);
        Assert.Equal(id, Context.Settings.GetString(DeviceIdentity.Key));
    }

    [Theory]
    [InlineData(180, 180)]
    [InlineData(-300, -300)]
    [InlineData(345, 345)]
    [InlineData(0, 0)]
    public void TimeZoneOffsetInMinutes(int minutes, int expected)
    {
        Clock.Offset = TimeSpan.FromMinutes(minutes);
        Assert.Equal(expected, DeviceIdentity.TzOffsetMinutes);
    }

    /// <summary>
    /// A half goes to the even neighbour: 30 seconds is 0.5 minutes and gives 0, 90 seconds is 1.5
    /// and gives 2, and -0.5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(30, 0)]
    [InlineData(90, 2)]
    [InlineData(-30, 0)]
    public void HalfMinutesRoundToEven(int seconds, int expected)
    {
        Clock.Offset = TimeSpan.FromSeconds(seconds);
        Assert.Equal(expected, DeviceIdentity.TzOffsetMinutes);
    }
}
