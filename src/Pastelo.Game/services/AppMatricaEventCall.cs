/*
 * Reports mode and level choices to analytics and keeps the latest ones in the engine settings.
 * Mode and Level store a choice and report it, while Home and Complete rebuild their event from
 * the stored values. They therefore describe the last choice saved, whichever object they are
 * called on.
 */
using System.Globalization;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The game-data events of the mode buttons and character cards.</summary>
public sealed class AppMatricaEventCall : Component
{
    private string ModePart
    {
        get
        {
            var s = Engine.Settings;
            return "Mode_" + s.GetInt("ModeNum") + "_" + s.GetString("Mode");
        }
    }

    private string LevelPart
    {
        get
        {
            var s = Engine.Settings;
            return "Level_" + s.GetInt("LevelNum") + "_" + s.GetString("Level");
        }
    }

    public void Mode(int number)
    {
        Engine.Settings.SetInt("ModeNum", number);
        Engine.Settings.SetString("Mode", Name);
        AppmetricaAnalytics.ReportCustomEvent(AnalyticsType.GameData, ["Mode_" + number + "_" + Name]);
    }

    /// <summary>The card's own event; the card passes the chosen character's template name.</summary>
    public void Level(string prefName)
    {
        // The number comes from the object's own name, so a card called "3" stores level 3.
        if (int.TryParse(Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
            Engine.Settings.SetInt("LevelNum", number);
        else
            Engine.Log.Warning($"Card '{Name}' is not named by a number; \"LevelNum\" is left as it was", this);
        Engine.Settings.SetString("Level", RemoveLastSevenChars(prefName));
        // LevelPart reads the settings back, so both writes must come before this report.
        AppmetricaAnalytics.ReportCustomEvent(AnalyticsType.GameData, [ModePart, LevelPart, "Start"]);
    }

    public void Home() => AppmetricaAnalytics.ReportCustomEvent(AnalyticsType.GameData, [ModePart, LevelPart, "Back"]);

    public void Complete() => AppmetricaAnalytics.ReportCustomEvent(AnalyticsType.GameData, [ModePart, LevelPart, "Complete"]);

    /// <summary>
    /// "Bear(Clone)" becomes "Bear". The ending itself is not compared, and seven characters or
    /// fewer give an empty string.
    /// </summary>
    public static string RemoveLastSevenChars(string inputString) =>
        inputString.Length < 8 ? "" : inputString[..^7];
}
