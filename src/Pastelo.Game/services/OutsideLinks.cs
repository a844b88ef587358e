using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The store page, the developer's page and the privacy page. They open only after the parental gate
/// and only when the setting holds an https address; anything else is logged and nothing opens.
/// </summary>
public static class OutsideLinks
{
    public const string StorePage = "StorePageUrl";
    public const string DeveloperPage = "DeveloperPageUrl";
    public const string PrivacyPage = "PrivacyPolicyUrl";

    public static bool Open(Engine engine, string setting, bool gatePassed)
    {
        if (!gatePassed)
        {
            engine.Log.Warning($"Link {setting} refused: the parental gate was not passed");
            return false;
        }
        var value = engine.Settings.GetString(setting).Trim();
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || uri.Host.Length == 0)
        {
            engine.Log.Warning(value.Length == 0 ? $"Link {setting} is not set; nothing opened" : $"Link {setting} refused: '{value}' is not an https address");
            return false;
        }
        engine.Log.Info($"Opening {uri.AbsoluteUri}");
        engine.OpenUrl(uri.AbsoluteUri);
        return true;
    }
}
