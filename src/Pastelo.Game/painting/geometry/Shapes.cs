using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Checks on its first frame that the published canvas exists and has pictures.</summary>
public sealed class Shapes : Component
{
    public HuevoraManager? daubery;

    protected override void Start()
    {
        daubery = PaintManager.daubery;
        if (daubery == null)
        {
            Engine.Log.Warning("Daubery not assigned", this);
            return;
        }
        if (daubery.images.Length == 0) Engine.Log.Warning("No Shapes assigned to array", this);
    }
}
