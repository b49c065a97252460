using Quenmarrow.Engine;
using Quenmarrow.Sdk.Backend;

namespace Quenmarrow;

/// <summary>
/// Starts the back end once and tells listeners, on the main thread, whether it is ready; once ready it
/// registers for push messaging (token, the topic "generic", the permission to notify). The back end answers
/// from a worker thread; that answer only queues the completion on the main-thread dispatcher, so a listener
/// that adds itself in the same frame as <see cref="Init"/> always hears it.
/// </summary>
public class FirebaseManager : SingletonMono<FirebaseManager>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private SdkServices? mServices;
    private SdkServices Services => mServices ??= SdkServices.Of(Scene);

    public const string TOPIC = "generic";

    private bool mInitialized;
    private bool mStarted;

    // The services of the run that started the back end (a late answer never reaches another run's).
    private SdkServices? mSdk;
    private Action? mOnInitialized;
    private Action? mOnInitializeFailed;

    public static bool Initialized => instance.mInitialized;

    /// <summary>Called on the main thread when the back end is ready (not for listeners added after that).</summary>
    public static event Action onInitialized
    {
        add => instance.mOnInitialized += value;
        remove => instance.mOnInitialized -= value;
    }

    /// <summary>Called on the main thread when the back end cannot start.</summary>
    public static event Action onInitializeFailed
    {
        add => instance.mOnInitializeFailed += value;
        remove => instance.mOnInitializeFailed -= value;
    }

    /// <summary>Starts the dependency check and returns at once.</summary>
    public static void Init() => instance.StartBackend();

    private void StartBackend()
    {
        if (mStarted) return;
        mStarted = true;
        mSdk = Services;
        Task<DependencyStatus> check;
        try
        {
            check = mSdk.Backend.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Log.Error("The back end could not start: " + e.Message);
            MainThreadDispatcherV2.Enqueue(() => Complete(DependencyStatus.UnavailableOther));
            return;
        }
        // On whatever thread the check ends: only the hand-over to the main thread happens there.
        check.ContinueWith(static (t, state) =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            MainThreadDispatcherV2.Enqueue(() => ((FirebaseManager)state!).Complete(status));
        }, this, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The completion step, on the main thread.</summary>
    private void Complete(DependencyStatus status)
    {
        if (IsDestroyed || mSdk is null) return;
        mInitialized = status == DependencyStatus.Available;
        if (!mInitialized)
        {
            Log.Error("Could not resolve all Firebase dependencies: " + status);
            Invoke(mOnInitializeFailed);
            return;
        }
        Invoke(mOnInitialized);
        var messaging = mSdk.Backend.Messaging;
        messaging.TokenReceived += OnTokenReceived;
        _ = messaging.SubscribeAsync(TOPIC);
        _ = messaging.RequestPermissionAsync();
    }

    private static void Invoke(Action? listeners)
    {
        try
        {
            listeners?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("A back-end listener failed: " + e.Message);
        }
    }

    /// <summary>The push token (from a worker thread) goes to the attribution service, on the main thread; it is never logged.</summary>
    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token)
    {
        string value = token.Token;
        var sdk = mSdk;
        if (sdk is not null) MainThreadDispatcherV2.Enqueue(() => sdk.Attribution.UpdateServerUninstallToken(value));
    }

    protected override void OnDestroy()
    {
        if (mInitialized && mSdk is not null) mSdk.Backend.Messaging.TokenReceived -= OnTokenReceived;
    }
}
