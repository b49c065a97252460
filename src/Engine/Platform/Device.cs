using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quenmarrow.Engine;

/// <summary>The device: data directory, identifier, language, network, URLs.</summary>
public sealed class Device
{
    public Device(string dataDirectory, string? deviceId = null, string? cultureName = null)
    {
        DataDirectory = dataDirectory;
        Directory.CreateDirectory(dataDirectory);
        DeviceId = string.IsNullOrWhiteSpace(deviceId) ? DefaultDeviceId() : deviceId;
        Culture = ResolveCulture(cultureName);
    }

    /// <summary>The persistent data directory (saves, preferences, logs).</summary>
    public string DataDirectory { get; }

    /// <summary>A stable identifier of this device; never empty.</summary>
    public string DeviceId { get; }

    /// <summary>The system language.</summary>
    public CultureInfo Culture { get; }

    private bool? mReachableOverride;
    private bool mReachable = true;
    private long mReachableCheckedAt = long.MinValue;

    /// <summary>
    /// Whether the machine has a network connection up (any interface other than loopback), asked of the system at
    /// most every two seconds; where the system cannot tell, reachable. Setting it fixes the answer (tests).
    /// </summary>
    public bool IsNetworkReachable
    {
        get
        {
            if (mReachableOverride is { } fixedAnswer) return fixedAnswer;
            long now = Environment.TickCount64;
            if (mReachableCheckedAt == long.MinValue || now - mReachableCheckedAt >= 2000)
            {
                mReachableCheckedAt = now;
                try
                {
                    mReachable = System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
                }
                catch (System.Net.NetworkInformation.NetworkInformationException)
                {
                    mReachable = true;
                }
            }
            return mReachable;
        }
        set => mReachableOverride = value;
    }

    /// <summary>Keep the display from dimming (a desktop window never dims on its own).</summary>
    public bool KeepScreenOn { get; set; }

    /// <summary>Target frame rate the host aims at.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>URLs asked to be opened, newest last (the host opens them in the browser).</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Hands an address to the desktop's browser; the task says whether a browser took it. Null: nothing opens.</summary>
    public Func<string, Task<bool>>? UrlOpener { get; set; }

    /// <summary>A web address (http or https, absolute) that <see cref="OpenUrl"/> accepts.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    /// <summary>
    /// Opens a web address in the browser, never through a shell. The task ends true when a browser took it, false
    /// for an address that is not http or https, without a browser, or when the browser could not start.
    /// </summary>
    public Task<bool> OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning($"Refused to open '{url}': not a web address.");
            return Task.FromResult(false);
        }
        OpenedUrls.Add(url);
        Log.Info($"Open URL {url}");
        return UrlOpener?.Invoke(url) ?? Task.FromResult(false);
    }

    private static CultureInfo ResolveCulture(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return CultureInfo.CurrentUICulture;
        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (CultureNotFoundException)
        {
            Log.Warning($"Unknown culture '{name}', using the invariant culture.");
            return CultureInfo.InvariantCulture;
        }
    }

    /// <summary>A stable id derived from the machine id (or host and user name), hashed so nothing personal shows.</summary>
    public static string DefaultDeviceId()
    {
        string seed = "";
        foreach (var p in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(p)) { seed = File.ReadAllText(p).Trim(); break; }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        if (seed.Length == 0) seed = Environment.MachineName + "/" + Environment.UserName;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("quenmarrow:" + seed));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }
}
