using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Where the loading screen was entered from (a scene name).</summary>
public sealed partial class Loading : Component
{
    public static string cameFrom { get => PasteloGame.State.CameFrom; set => PasteloGame.State.CameFrom = value; }
}

/// <summary>The start-up screen's screen class, decided once from the window's aspect.</summary>
public sealed partial class splash : Component
{
    public static bool isTablet { get => PasteloGame.State.IsTablet; set => PasteloGame.State.IsTablet = value; }

    /// <summary>Width / height rounded to two decimals (ties to even): 4:3 or 19.5:9-like shapes count as tablets.</summary>
    public static bool ClassifyTablet(int width, int height)
    {
        float ratio = MathF.Round((float)width / height, 2, MidpointRounding.ToEven);
        return ratio == 1.33f || ratio >= 1.9f;
    }
}

