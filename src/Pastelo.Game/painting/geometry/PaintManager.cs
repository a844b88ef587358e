using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Publishes the canvas set in the scene for components that look it up.</summary>
public sealed class PaintManager : Component
{
    public HuevoraManager? HuevoraManagerReference;

    /// <summary>The published canvas (kept in this engine's game state).</summary>
    public static HuevoraManager? daubery
    {
        get => PasteloGame.State.Instance<HuevoraManager>();
        set => PasteloGame.State.Publish(value);
    }

    protected override void Awake()
    {
        if (HuevoraManagerReference == null) Engine.Log.Warning("No Daubery assigned at " + SceneObject.Name, this);
        daubery = HuevoraManagerReference;
    }
}
