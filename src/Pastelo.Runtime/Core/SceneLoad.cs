namespace Pastelo.Runtime.Core;

/// <summary>An asynchronous scene load; done once the new scene is built.</summary>
public sealed class SceneLoad
{
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public event Action<SceneLoad>? Completed;

    internal SceneLoad(string name) => SceneName = name;

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
