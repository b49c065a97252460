/*
 * Checks what a Device answers about its identifier, culture and network state, and which
 * addresses it agrees to open. Each test builds its own Device over a new folder. The address test
 * replaces UrlOpener with a function that records what it is handed, so no browser starts.
 */
using System.Globalization;
using System.Net.NetworkInformation;
using Quenmarrow.Tests;

namespace Quenmarrow.Engine.Tests.Core;

/// <summary>The device services: identifier, language, reachability and opening addresses.</summary>
public sealed class DeviceTests
{
    private static string Dir() => TestFolders.New("device");

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void A_missing_identifier_is_the_machines_stable_one(string? id)
    {
        var d = new Device(Dir(), id);
        // Spaces count as missing, just like null. The expected value comes from a second call, so
        // the default has to come out the same each time it is asked for.
        Assert.Equal(Device.DefaultDeviceId(), d.DeviceId);
        Assert.Equal(32, d.DeviceId.Length);
    }

    [Fact]
    public void The_language_is_the_named_culture_else_the_processs_own()
    {
        Assert.Equal("pt-BR", new Device(Dir(), "d", "pt-BR").Culture.Name);
        Assert.Equal(CultureInfo.CurrentUICulture.Name, new Device(Dir(), "d").Culture.Name);
    }

    [Fact]
    public void Reachability_comes_from_the_system_unless_a_test_fixes_it()
    {
        var d = new Device(Dir(), "d");
        Assert.Equal(NetworkInterface.GetIsNetworkAvailable(), d.IsNetworkReachable);
        // Until this assignment the property gives the system's answer; from here the assigned
        // value replaces it.
        d.IsNetworkReachable = false;
        Assert.False(d.IsNetworkReachable);
        d.IsNetworkReachable = true;
        Assert.True(d.IsNetworkReachable);
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("market://details?id=com.quenmarrow.knives", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public async Task Only_web_addresses_are_opened(string url, bool opened)
    {
        using var quiet = Log.Use(new Logger { Console = false });
        var d = new Device(Dir(), "d");
        string? handed = null;
        d.UrlOpener = u =>
        {
            handed = u;
            return Task.FromResult(true);
        };
        Assert.Equal(opened, await d.OpenUrl(url));
        // A refused address leaves handed at null, so an opener called by mistake shows here even
        // when OpenUrl returns false.
        Assert.Equal(opened, handed == url);
        Assert.Equal(opened, d.OpenedUrls.Contains(url));
    }
}
