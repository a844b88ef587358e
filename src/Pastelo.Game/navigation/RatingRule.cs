using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// When the rating prompt may show: not after the parent rated, at most five times in all, only after a
/// character was finished since the last showing, and every other finished character once it has shown.
/// </summary>
public static class RatingRule
{
    public const int MaxShowings = 5;

    public static bool Allows(SettingsStore s) =>
        s.GetInt("Rated") == 0
        && !(s.GetInt("RateCounter") % 2 == 1 && s.GetInt("RateUsAppear") != 0)
        && s.GetInt("Completed") == 1
        && s.GetInt("RateUsAppear") <= MaxShowings - 1;

    /// <summary>Applies the rule; true when the prompt is to be shown now (the keys then record the showing).</summary>
    public static bool TryShow(SettingsStore s)
    {
        if (!Allows(s)) return false;
        if (s.GetInt("RateUsAppear") == 0) s.SetInt("RateCounter", 0);
        s.SetInt("RateUsAppear", s.GetInt("RateUsAppear") + 1);
        s.SetInt("Completed", 0);
        return true;
    }

    /// <summary>Shows the scene's prompt object, or the services' rating prompt when the scene has none.</summary>
    public static void ShowPrompt(Engine engine, SceneObject? rate)
    {
        if (rate != null) rate.SetActive(true);
        else RatingPrompt.Open(engine);
        engine.Log.Info("Rating prompt shown");
    }
}
