namespace Wemble.Pastelo2;

/// <summary>Listeners of an applied configuration variant.</summary>
public static class EventsManager
{
    /// <summary>The listeners live with the game's services, one list per engine.</summary>
    public static event Action? onRemoteConfigApplied
    {
        add => Singleton<GameServices>.instance.RemoteConfigApplied += value;
        remove => Singleton<GameServices>.instance.RemoteConfigApplied -= value;
    }

    public static void DoFireOnRemoteConfigApplied() => Singleton<GameServices>.instance.FireRemoteConfigApplied();
}
