/*
 * Holds the chosen character and its textures across scene changes, and clears up what each scene
 * leaves behind. On enabling, it checks with ServiceManager that it is the instance in use, then
 * marks its object to survive loads and listens for scenes loading and unloading. Those two
 * handlers drop the character, destroy a leftover root object or stop a sound, depending on the
 * scene's name. The routines wait briefly before they load the next scene.
 */
using System.Collections;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The chosen character, carried from the character cards into the colouring scene on an object that
/// survives scene loads; the live copy of the character is its child.
/// </summary>
public sealed class SelectedCharacter : Component
{
    public SceneObject? CurrentCharacter_new;
    public string CharacterLocalPath = "";
    public string AnimationPath = "";
    public string PrefName = "";
    public Texture2D[] images = [];
    public Texture2D[] White_Image = [];
    public int NumberOfImages;
    public SceneObject? CharacterBeenDrawn;
    private bool _subscribed;

    protected override void OnEnable()
    {
        NumberOfImages = images?.Length ?? 0;
        // ServiceManager settles which instance counts. A second one, such as a copy in a scene
        // loaded again, destroys its own object here and never subscribes.
        if (!ReferenceEquals(Singleton<ServiceManager>.instance.selectedCharacter, this))
        {
            Engine.Destroy(SceneObject);
            return;
        }
        Engine.DontDestroyOnLoad(SceneObject);
        // OnEnable runs again whenever the object is re-enabled; without this flag each scene
        // event would be handled several times.
        if (_subscribed) return;
        _subscribed = true;
        Engine.Scenes.Loaded += OnSceneLoaded;
        Engine.Scenes.Unloaded += OnSceneUnloaded;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (IsDestroyed) return;
        if (scene.Name == "SubSelection") DropCharacter();
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (IsDestroyed) return;
        switch (scene.Name)
        {
            case "CharacterAnimation":
                DropCharacter();
                break;
            case "Huevora Scene":
                if (Engine.Find("root").Live() is { } root) Engine.Destroy(root);
                break;
            case "Selection Scene":
                if (Transform.ChildCount > 0 && Transform.GetChild(0).SceneObject.GetComponent<AudioSource>().Live() is { } src) src.Stop();
                break;
        }
    }

    private void DropCharacter()
    {
        // The reference is cleared even when the object is already gone, so later code doesn't
        // hold on to a destroyed character.
        if (CurrentCharacter_new == null || CurrentCharacter_new.IsDestroyed) { CurrentCharacter_new = null; return; }
        Engine.Destroy(CurrentCharacter_new);
        CurrentCharacter_new = null;
    }

    public void PlayCharAudio(AudioClip? charAudio, bool isLoop, float volume)
    {
        // One audio source is reused, so a new clip takes the place of the one before it.
        var src = SceneObject.GetComponent<AudioSource>().Live() ?? SceneObject.AddComponent<AudioSource>();
        src.Volume = volume;
        src.Loop = isLoop;
        src.Clip = charAudio;
        src.Play();
    }

    public IEnumerator WaitWhile(Action? CallBack, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        CallBack?.Invoke();
    }

    public void LoadTextures()
    {
        images = new Texture2D[NumberOfImages];
        StartRoutine(LoadDrawingScene());
    }

    public IEnumerator LoadDrawingScene()
    {
        yield return new WaitForSeconds(0.4f);
        Engine.Scenes.Load("Loading");
    }

    public IEnumerator LoadAnimationScene()
    {
        yield return new WaitForSeconds(0.3f);
        // The two waits add up to 0.7 s before the scene changes.
        yield return new WaitForSeconds(0.4f);
        Engine.Scenes.Load("CharacterAnimation");
    }

    public void OpenDrawOrAnimateCanvas() => Singleton<ServiceManager>.instance.referenceManager.DrawOrAnimateCanvas.Live()?.SetActive(true);
}
