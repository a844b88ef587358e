namespace Wemble.Pastelo2;

/// <summary>Listeners of an applied configuration variant.</summary>
public static class EventsManager
{
    public static event Action? onRemoteConfigApplied;

    static EventsManager() => PasteloGame.Reset += () => onRemoteConfigApplied = null;

    public static void DoFireOnRemoteConfigApplied() => onRemoteConfigApplied?.Invoke();
}
