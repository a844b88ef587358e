/*
 * Looks up the stored language's painting lines, resolves them to clips and hands them to the
 * sound manager.
 */
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Gives the audio service the painting lines of the chosen language.</summary>
public static class LanguageVoices
{
    public static void Apply(SoundManager? sound)
    {
        if (sound == null) return;
        var services = Singleton<GameServices>.instance;
        var language = services.Texts.Current(sound.Engine.Settings);
        if (language is null || services.Assets is not { } assets || language.PaintingVoices.Count == 0) return;
        var clips = language.PaintingVoices.Select(assets.Clip).ToArray();
        // All or nothing: one unresolved clip out of five leaves the previous array in place, so
        // languages are not mixed.
        if (clips.Any(c => c == null))
        {
            sound.Engine.Log.Warning($"Some painting lines of language '{language.Code}' are missing; keeping the current ones");
            return;
        }
        sound.InPaintSounds = clips;
    }
}
