using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// A component reached through a static instance: the first active one in the loaded scenes, or a new
/// object named after the type. Its object survives scene loads.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    public static T instance
    {
        get
        {
            var state = PasteloGame.State;
            var found = state.Instance<T>();
            if (found != null) return found;
            var engine = PasteloGame.Current;
            found = engine.FindObjectOfType<T>();
            if (found == null) found = engine.CreateObject(typeof(T).Name).AddComponent<T>();
            engine.DontDestroyOnLoad(found.SceneObject);
            state.Publish(found);
            return found;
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
