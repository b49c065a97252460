using System.Globalization;

namespace Quenmarrow.Sdk.Ads;

/// <summary>A platform plugin class whose static methods the app calls by name.</summary>
public interface IPlatformPlugin
{
    /// <summary>Runs <paramref name="method"/> with <paramref name="args"/>; false when the class has no such method or the arguments do not fit.</summary>
    bool Invoke(string method, object[] args);
}

/// <summary>
/// The app's bridge to platform plugins, as a phone app reaches its Java classes: a class is looked up by name
/// and a static method called by name; plugins answer by sending a string message to a scene object by its name,
/// from whatever thread they run on. Receivers must hand the message to the main thread themselves.
/// </summary>
public sealed class PluginBridge
{
    private readonly Dictionary<string, IPlatformPlugin> mClasses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<string, string>> mReceivers = new(StringComparer.Ordinal);
    private readonly object mLock = new();

    public void RegisterClass(string className, IPlatformPlugin plugin)
    {
        lock (mLock) mClasses[className] = plugin;
    }

    /// <summary>Calls a static method of a plugin class; false when the class or the method is missing.</summary>
    public bool CallStatic(string className, string method, params object[] args)
    {
        IPlatformPlugin? plugin;
        lock (mLock) mClasses.TryGetValue(className, out plugin);
        return plugin is not null && plugin.Invoke(method, args);
    }

    /// <summary>Makes <paramref name="receiver"/> the object named <paramref name="objectName"/> for messages (method, content).</summary>
    public void RegisterReceiver(string objectName, Action<string, string> receiver)
    {
        lock (mLock) mReceivers[objectName] = receiver;
    }

    public void UnregisterReceiver(string objectName, Action<string, string> receiver)
    {
        lock (mLock)
        {
            if (mReceivers.TryGetValue(objectName, out var r) && r == receiver) mReceivers.Remove(objectName);
        }
    }

    /// <summary>Delivers a message on the calling thread; false when no object of that name listens.</summary>
    public bool SendMessage(string objectName, string method, string message)
    {
        Action<string, string>? receiver;
        lock (mLock) mReceivers.TryGetValue(objectName, out receiver);
        if (receiver is null) return false;
        receiver(method, message);
        return true;
    }

    internal static bool TryInt(object[] args, int i, out int value)
    {
        value = 0;
        if (i >= args.Length) return false;
        switch (args[i])
        {
            case int n:
                value = n;
                return true;
            case long l when l is >= int.MinValue and <= int.MaxValue:
                value = (int)l;
                return true;
            case string s:
                return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    internal static string Str(object[] args, int i) => i < args.Length ? args[i] as string ?? "" : "";
}
