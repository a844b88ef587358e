using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>A test variant of the configuration, applied by number.</summary>
public sealed record TestVariant(string interstitialID = "", string rewardedID = "", string configVersion = "");

/// <summary>Holds the test variants; applying one tells whoever listens and remembers its number.</summary>
public sealed class ConfigurationManager : Component
{
    public TestVariant[] testVariant = [new TestVariant(configVersion: "default")];
    public int variantIndex;

    /// <summary>The chosen variant; the first for an index outside the array, nothing for an empty array.</summary>
    public TestVariant? CurrentVariant
    {
        get
        {
            if (testVariant.Length == 0) return null;
            return variantIndex >= 0 && variantIndex < testVariant.Length ? testVariant[variantIndex] : testVariant[0];
        }
    }

    public void ApplyVariant(int id)
    {
        Engine.Log.Info("VARIANT " + id + " APPLIED");
        variantIndex = id;
        EventsManager.DoFireOnRemoteConfigApplied();
        Engine.Settings.SetString("ABTestID_ANDROID", id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
