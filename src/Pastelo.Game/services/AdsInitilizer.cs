using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The check the screens ask before loading a scene; a desktop always has room.</summary>
public sealed class AdsInitilizer : Component
{
    private static AdsInitilizer? _instance;

    static AdsInitilizer() => PasteloGame.Reset += () => _instance = null;

    public static AdsInitilizer? instance => _instance != null ? _instance : null;

    protected override void Awake()
    {
        if (instance == null) _instance = this;
    }

    public bool CehckMemory() => true;
}
