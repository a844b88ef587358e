using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The check the screens ask before loading a scene; a desktop always has room.</summary>
public sealed class AdsInitilizer : Component
{
    public static AdsInitilizer? instance => PasteloGame.State.Instance<AdsInitilizer>();

    protected override void Awake()
    {
        if (instance == null) PasteloGame.State.Publish(this);
    }

    public bool CehckMemory() => true;
}
