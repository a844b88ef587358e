using Pastelo.Runtime;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>
/// The object that holds the game's services across scene loads: the event log, the network they may
/// use, the content and the texts of every language, and the parental gate's lock-out. The analytics,
/// remote configuration and rewarded clip components live on the same object.
/// </summary>
public sealed class GameServices : Singleton<GameServices>
{
    private EventLog? _events;
    private INetwork? _network;

    public GameAssets? Assets;
    public GameTexts Texts = GameTexts.Empty;
    /// <summary>Game time until which the parental gate refuses every answer.</summary>
    public double GateLockedUntil = double.NegativeInfinity;
    public int GateWrongAnswers;
    public bool RatingPromptOpen;

    public event Action? RemoteConfigApplied;

    public void FireRemoteConfigApplied() => RemoteConfigApplied?.Invoke();

    public EventLog Events
    {
        get => _events ??= new EventLog(Engine.Storage.PersistentDataPath, Engine.Log);
        set => _events = value;
    }

    /// <summary>The only way out of the machine (the remote configuration's address, when one is set); every request is noted.</summary>
    public INetwork Network
    {
        get => _network ??= new RecordingNetwork(new HttpsNetwork());
        set => _network = value;
    }

    /// <summary>Creates the services for a run; the scenes find them through their static instances.</summary>
    public static GameServices Attach(Engine engine, GameAssets assets)
    {
        var s = instance;
        s.Assets = assets;
        s.Texts = GameTexts.Load(assets, engine.Log);
        var o = s.SceneObject;
        if (o.GetComponent<InitializeFirebase_CB>() == null) o.AddComponent<InitializeFirebase_CB>();
        if (o.GetComponent<IntitializeAdmob>() == null) o.AddComponent<IntitializeAdmob>();
        if (o.GetComponent<AdsInitilizer>() == null) o.AddComponent<AdsInitilizer>();
        if (o.GetComponent<ConfigurationManager>() == null) o.AddComponent<ConfigurationManager>();
        if (o.GetComponent<InAppReview>() == null) o.AddComponent<InAppReview>();
        if (o.GetComponent<UmpManager1>() == null) o.AddComponent<UmpManager1>();
        return s;
    }
}
