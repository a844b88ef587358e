namespace Wemble.Pastelo2;

/// <summary>The screens' calls into the audio service in use; nothing happens while there is none.</summary>
public static class ScreenSounds
{
    public static void Effect(int index)
    {
        var sm = SoundManager.instance;
        if (sm != null) sm.PlayEffect_Instance(index);
    }

    public static void CharacterVoice()
    {
        var sm = SoundManager.instance;
        if (sm != null) sm.PlayCharacterVoice();
    }
}
