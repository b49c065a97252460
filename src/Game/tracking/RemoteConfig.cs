using System.Reflection;
using System.Text.Json;
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Backend;

namespace Quenmarrow;

/// <summary>
/// Typed reads of the back end's remote configuration with local defaults: a value that cannot be read in the
/// asked type gives the caller's default, which is then registered as the service's default for that key.
/// The game fetches the values once the back end is ready; none of its settings is taken from them today.
/// </summary>
public static class RemoteConfig
{
    /// <summary>The per-run state behind the class-wide members.</summary>
    public sealed class State : Singleton<State>
    {
        public bool Initialized;
        public Action? onInitialized;
    }

    public static bool Initialized => State.instance.Initialized;

    public static event Action onInitialized
    {
        add => State.instance.onInitialized += value;
        remove => State.instance.onInitialized -= value;
    }

    public static BackendRemoteConfig Instance => SdkServices.instance.Backend.RemoteConfig;

    /// <summary>Fetches and activates the remote values now when the back end is ready, else right after it becomes ready.</summary>
    public static void Init() => InitFirebase();

    public static void InitFirebase()
    {
        if (FirebaseManager.Initialized) FetchAndActivate();
        else FirebaseManager.onInitialized += FetchAndActivate;
    }

    private static void FetchAndActivate()
    {
        FirebaseManager.onInitialized -= FetchAndActivate;
        // Runs in the service's background; nothing waits for it. The answer is taken on the main thread.
        var state = State.instance;
        Instance.FetchAndActivateAsync().ContinueWith(t =>
        {
            bool activated = t.IsCompletedSuccessfully && t.Result;
            MainThreadDispatcherV2.Enqueue(() =>
            {
                state.Initialized = true;
                if (activated) Log.Info("Remote configuration fetched and activated.");
                state.onInitialized?.Invoke();
            });
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public static int GetInt(string key, int defaultValue) => Read(key, defaultValue, static v => unchecked((int)v.LongValue));

    public static long GetLong(string key, long defaultValue) => Read(key, defaultValue, static v => v.LongValue);

    public static double GetDouble(string key, double defaultValue) => Read(key, defaultValue, static v => v.DoubleValue);

    public static string GetString(string key, string defaultValue) => Read(key, defaultValue, static v => v.StringValue);

    public static bool GetBool(string key, bool defaultValue) => Read(key, defaultValue, static v => v.BooleanValue);

    private static T Read<T>(string key, T defaultValue, Func<ConfigValue, T> read) where T : notnull
    {
        try
        {
            return read(Instance.GetValue(key));
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            SetDefault(key, defaultValue);
            return defaultValue;
        }
    }

    /// <summary>
    /// The fields of <paramref name="defaultValue"/> overwritten from the JSON text of <paramref name="key"/>
    /// (fields the text leaves out keep their values); an empty or broken text leaves it as it is.
    /// </summary>
    public static T Get<T>(string key, T defaultValue) where T : class
    {
        if (defaultValue is null) throw new ArgumentNullException(nameof(defaultValue), "defaultValue must not null!");
        try
        {
            string text = Instance.GetValue(key).StringValue;
            if (text.Length > 0) Populate(text, defaultValue);
        }
        catch (Exception e) when (e is JsonException or FormatException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // Failures leave the caller's record as it was.
        }
        return defaultValue;
    }

    public static void SetDefault(string key, object defaultValue) =>
        _ = Instance.SetDefaultsAsync(new Dictionary<string, object>(StringComparer.Ordinal) { [key] = defaultValue });

    private static void Populate(string json, object target)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
        var type = target.GetType();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var field = type.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public);
            if (field is not null && !field.IsInitOnly)
            {
                field.SetValue(target, p.Value.Deserialize(field.FieldType, Resources.JsonOptions));
                continue;
            }
            var prop = type.GetProperty(p.Name, BindingFlags.Instance | BindingFlags.Public);
            if (prop is { CanWrite: true }) prop.SetValue(target, p.Value.Deserialize(prop.PropertyType, Resources.JsonOptions));
        }
    }
}
