using System.Collections;
using System.Text.RegularExpressions;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The named-event analytics service: names are checked against the service's rules and recorded in
/// the local event log. Its start also starts the remote configuration, whose result is applied here
/// on the main thread.
/// </summary>
public sealed partial class InitializeFirebase_CB : Component
{
    public static InitializeFirebase_CB? Instance => PasteloGame.State.Instance<InitializeFirebase_CB>();

    public bool firebaseInitialized;
    public string TestA = "";
    public string TestB = "";

    private Task<RemoteConfigResult>? _fetch;

    private static readonly HashSet<string> Reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "ad_activeview", "ad_click", "ad_exposure", "ad_impression", "ad_query", "ad_reward", "adunit_exposure",
        "app_background", "app_clear_data", "app_exception", "app_remove", "app_store_refund",
        "app_store_subscription_cancel", "app_store_subscription_convert", "app_store_subscription_renew",
        "app_update", "app_upgrade", "dynamic_link_app_open", "dynamic_link_app_update", "dynamic_link_first_open",
        "error", "first_open", "first_visit", "in_app_purchase", "notification_dismiss", "notification_foreground",
        "notification_open", "notification_receive", "os_update", "session_start", "session_start_with_rollout",
        "user_engagement",
    };

    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex WordChars();

    [GeneratedRegex("^(firebase_|google_|ga_)", RegexOptions.IgnoreCase)]
    private static partial Regex ReservedPrefix();

    protected override void Awake()
    {
        if (Instance == null) PasteloGame.State.Publish(this);
    }

    private static EventLog Events => Singleton<GameServices>.instance.Events;

    protected override void Start() => StartRoutine(StartService());

    private IEnumerator StartService()
    {
        yield return null;
        Engine.Log.Info("Enabling firebase Analytics");
        firebaseInitialized = true;
        Engine.Log.Info("RemoteConfig configured and ready!");
        _fetch = RemoteConfig.Fetch(RemoteConfig.SourceFrom(Engine), Singleton<GameServices>.instance.Network, Engine.Log);
    }

    protected override void Update()
    {
        if (_fetch is not { IsCompleted: true } done) return;
        _fetch = null;
        var result = done.IsCompletedSuccessfully ? done.Result : RemoteConfigResult.Failure($"the fetch failed: {done.Exception?.GetBaseException().Message}");
        ApplyRemoteConfig(result);
    }

    /// <summary>True while the remote configuration is still being fetched.</summary>
    public bool Fetching => _fetch is not null;

    /// <summary>Copies the fetched (or default) values into the stored settings the screens read.</summary>
    public void ApplyRemoteConfig(RemoteConfigResult result)
    {
        if (result.Error is { } error) Engine.Log.Warning($"Remote configuration not used ({error}); using the defaults");
        TestA = result.Values.SkipRewardTest;
        TestB = result.Values.AdsFrequency;
        Engine.Settings.SetInt("RewardVideoTest", TestA != "0" ? 1 : 0);
        Engine.Settings.SetInt("AdsFrequency", TestB switch { "0" => 0, "1" => 1, _ => 2 });
    }

    /// <summary>Logs a named event through the running service; without one (a scene opened on its own) says it was dropped.</summary>
    public static void Send(string name)
    {
        var service = Instance;
        if (service != null) service.LogFirebaseEvent(name);
        else PasteloGame.Current.Log.Warning($"Analytics not started: event {name} not recorded");
    }

    /// <summary>Straight to the service without the name check, as the colouring scene's completion events go.</summary>
    public static void SendUnchecked(string name)
    {
        var service = Instance;
        if (service != null) Events.Named(name);
        else PasteloGame.Current.Log.Warning($"Analytics not started: event {name} not recorded");
    }

    public void LogFirebaseEvent(string CustomEvent)
    {
        if (IsValidEventName(CustomEvent))
        {
            Events.Named(CustomEvent);
            Engine.Log.Info("Firebase Event Logged " + CustomEvent);
        }
        else
        {
            Engine.Log.Warning("Firebase Event Error: " + CustomEvent);
        }
    }

    /// <summary>Sends straight to the service, without the name check (the rating prompt, the scene's completion events).</summary>
    public void LogEventWithParameter(string name, string parameter, string value) =>
        Events.Named(name, [new KeyValuePair<string, string>(parameter, value)]);

    public bool IsValidEventName(string? eventName)
    {
        Engine.Log.Info("FireBase " + eventName);
        return IsValidName(eventName);
    }

    public static bool IsValidName(string? eventName)
    {
        if (string.IsNullOrEmpty(eventName) || eventName.Length > 40 || !char.IsAsciiLetter(eventName[0])) return false;
        if (!WordChars().IsMatch(eventName)) return false;
        if (Reserved.Contains(eventName)) return false;
        return !ReservedPrefix().IsMatch(eventName);
    }

    public void CustomAdEvent(string evt, string placement)
    {
        if (firebaseInitialized) LogFirebaseEvent(evt + "_" + placement);
    }
}
