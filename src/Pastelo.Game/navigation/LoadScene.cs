using System.Collections;
using Pastelo.Runtime;

namespace huevora;

/// <summary>Loads a scene by name a while after its first frame (an empty or unknown name is logged and nothing loads).</summary>
public sealed class LoadScene : Component
{
    public string SceneName = "";
    public float time = 1f;

    protected override void Start() => StartRoutine(Wait());

    private IEnumerator Wait()
    {
        yield return new WaitForSeconds(time);
        Wemble.Pastelo2.ScreenLoads.TryLoad(Engine, SceneName);
    }
}
