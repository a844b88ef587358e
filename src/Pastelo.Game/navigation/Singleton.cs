using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// A component reached through a static instance: the first active one in the loaded scenes, or a new
/// object named after the type. Its object survives scene loads.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? _instance;

    static Singleton() => PasteloGame.Reset += () => _instance = null;

    public static T instance
    {
        get
        {
            if (_instance is not null && !_instance.IsDestroyed && _instance.Engine == PasteloGame.Current) return _instance;
            var engine = PasteloGame.Current;
            _instance = engine.FindObjectOfType<T>();
            if (_instance is null)
            {
                var o = engine.CreateObject(typeof(T).Name);
                _instance = o.AddComponent<T>();
            }
            engine.DontDestroyOnLoad(_instance.SceneObject);
            return _instance;
        }
    }
}

/// <summary>A reference found or created on first use, held by this component; it does not survive scene loads.</summary>
public class Property<T> : Component where T : Component, new()
{
    private T? _instance;

    public T instance
    {
        get
        {
            if (_instance is not null && !_instance.IsDestroyed) return _instance;
            _instance = Engine.FindObjectOfType<T>();
            if (_instance is null) _instance = Engine.CreateObject(typeof(T).Name).AddComponent<T>();
            return _instance;
        }
    }
}
