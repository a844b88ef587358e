using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Scene changes asked for by the screens: an empty or unknown name is logged and the screen's input comes back on.</summary>
public static class ScreenLoads
{
    public static bool TryLoad(Engine engine, string? scene, SceneObject? input = null)
    {
        if (!string.IsNullOrEmpty(scene) && engine.Scenes.IndexOf(scene) >= 0)
        {
            engine.Scenes.Load(scene);
            return true;
        }
        engine.Log.Error($"Not loading scene '{scene}': no such scene; staying here");
        if (input != null) input.SetActive(true);
        return false;
    }
}
