using Pastelo.Runtime;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>
/// The rewarded clip: one local clip is kept "loaded"; showing it plays it full-screen, and the reward
/// is granted only when it plays to the end, at most once per showing, and only to a receiver that
/// still exists (the colouring scene may be gone by then). A new clip "loads" 2 s after every close.
/// The same service keeps the screen awake and frees memory when the system runs short.
/// </summary>
public sealed class IntitializeAdmob : Component
{
    public static IntitializeAdmob? instance => PasteloGame.State.Instance<IntitializeAdmob>();

    /// <summary>The loaded clip, or none.</summary>
    public IntroClip? rewardedAd;
    public Action? GetReward;
    /// <summary>The clip's file in the content; the one the content lists when empty.</summary>
    public string ClipFile = "";
    private MemoryPressure _memory = new();

    /// <summary>The system's memory-pressure notice; replacing it moves the service's handler over.</summary>
    public MemoryPressure Memory
    {
        get => _memory;
        set
        {
            _memory.BecameCritical -= OnCriticalMemory;
            _memory = value;
            _memory.BecameCritical += OnCriticalMemory;
        }
    }
    public float MemoryCheckSeconds = 2f;
    private float _sinceMemoryCheck;
    private RewardedClipPlayer? _showing;

    protected override void Awake()
    {
        if (instance == null) PasteloGame.State.Publish(this);
        Engine.Screen.SleepTimeout = -1;
    }

    protected override void Start()
    {
        _memory.BecameCritical += OnCriticalMemory;
        RequestRewardedVideo();
    }

    protected override void Update()
    {
        _sinceMemoryCheck += Engine.Time.UnscaledDeltaTime;
        if (_sinceMemoryCheck < MemoryCheckSeconds) return;
        _sinceMemoryCheck = 0;
        Memory.Check();
    }

    private void OnCriticalMemory()
    {
        Engine.Log.Warning("Memory is critically low: releasing unused assets");
        Engine.UnloadUnusedAssets();
        GC.Collect();
    }

    public void RequestRewardedVideo()
    {
        var art = ServicesUi.Art;
        var root = ServicesUi.Services.Assets?.Library.Root;
        if (art is null || root is null)
        {
            Engine.Log.Warning("Rewarded interstitial ad failed to load an ad with error : no clip is listed in the content");
            return;
        }
        try
        {
            var clip = ContentLoader.LoadIntroClip(root, ClipFile.Length > 0 ? ClipFile : art.Clip);
            var missing = clip.Layers.FirstOrDefault(l => !File.Exists(Path.Combine(root, l.File)));
            if (missing is not null) throw new FileNotFoundException($"the clip's picture {missing.File} is missing");
            rewardedAd = clip;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException or FormatException or System.Text.Json.JsonException)
        {
            Engine.Log.Warning("Rewarded interstitial ad failed to load an ad with error : " + e.Message);
        }
    }

    public bool IsRewardedVideoAvaialable() => rewardedAd is not null && _showing == null;

    public bool IsShowing => _showing != null;

    public void ShowRewardedVideo(Action? rewardFun)
    {
        if (!IsRewardedVideoAvaialable())
        {
            Engine.Log.Warning("No Video Available!");
            return;
        }
        Engine.Log.Info("Show Rewarded  Video Low");
        GetReward = rewardFun;
        var clip = rewardedAd!;
        rewardedAd = null;
        _showing = RewardedClipPlayer.Play(Engine, Transform, clip, toTheEnd => Closed(rewardFun, toTheEnd));
    }

    private void Closed(Action? rewardFun, bool toTheEnd)
    {
        _showing = null;
        GetReward = null;
        if (toTheEnd) Grant(rewardFun);
        Engine.Log.Info("Rewarded ad full screen content closed.");
        Invoke(nameof(RequestRewardedVideo), 2f);
    }

    private void Grant(Action? rewardFun)
    {
        if (rewardFun is null) return;
        if (rewardFun.Target is EngineObject receiver && receiver.IsDestroyed)
        {
            Engine.Log.Info("The clip ended after its scene was left; no reward to give");
            return;
        }
        try { rewardFun(); }
        catch (Exception e) { Engine.Log.Error($"The reward could not be given: {e.GetType().Name}: {e.Message}", this); return; }
        Engine.Log.Info("Rewarded ad granted a reward: 1 colouring");
    }
}
