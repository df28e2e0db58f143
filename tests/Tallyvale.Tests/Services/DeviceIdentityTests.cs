/*
 * Covers where the device identifier comes from and how the time zone offset is rounded to
 * minutes. A usable platform identifier is passed through without being stored, while an unusable
 * one leads to a generated identifier that survives a restart. Renewal and a damaged stored value
 * also end in a generated identifier. The tests set the fixture's device, settings or clock first
 * and then read DeviceIdentity.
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
        // The platform value is set again after the restart, so the second read faces the same
        // unusable identifier and can only match through storage.
        Context.Device.UniqueId = platform;
        Assert.Equal(id, DeviceIdentity.Id);
    }

    [Theory]
    [InlineData("abcDEF12-3456:x.y_z")]
    [InlineData("n/a")]
    public void A_renewed_identifier_replaces_the_old_one_for_good_even_a_platform_one(string platform)
    {
        Context.Device.UniqueId = platform;
        string old = DeviceIdentity.Id;
        string renewed = DeviceIdentity.Renew();
        Assert.Matches("^gen-[0-9a-f]{32}$", renewed);
        // With "n/a" the old identifier is itself a generated one, so this also shows that Renew
        // doesn't hand back the stored value.
        Assert.NotEqual(old, renewed);
        Assert.Equal(renewed, DeviceIdentity.Id);
        Restart();
        Context.Device.UniqueId = platform;
        Assert.Equal(renewed, DeviceIdentity.Id);
    }

    [Fact]
    public void AStoredIdentifierThatFailsThePatternIsReplaced()
    {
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
    /// Exact halves go to the even minute: 30 seconds is 0.5 and gives 0, 90 seconds is 1.5 and
    /// gives 2, and -30 seconds gives 0 rather than -1.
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
