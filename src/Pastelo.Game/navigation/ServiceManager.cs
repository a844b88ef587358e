/*
 * Hands out one SelectedCharacter and one ReferenceManager, each searched for on first use,
 * created if none is found, and then cached. Each read checks that the cached object still exists,
 * so once a scene change has destroyed it the next read searches again. SelectedCharacter compares
 * itself with the getter here to decide whether it may stay.
 */
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The service locator: the selected character and the scene's reference holder.</summary>
public sealed class ServiceManager : Singleton<ServiceManager>
{
    public int SelectedPanel = 9;
    private ReferenceManager? _referenceManager;
    private SelectedCharacter? _selectedCharacter;

    protected override void Awake()
    {
        // Read only for its side effect: the Singleton getter publishes the instance and makes its
        // object survive scene loads.
        _ = instance;
    }

    public ReferenceManager referenceManager
    {
        get
        {
            if (_referenceManager != null && !_referenceManager.IsDestroyed) return _referenceManager;
            _referenceManager = Engine.FindObjectOfType<ReferenceManager>().Live()
                ?? Engine.CreateObject("Reference Manager").AddComponent<ReferenceManager>();
            return _referenceManager;
        }
    }

    public SelectedCharacter selectedCharacter
    {
        get
        {
            if (_selectedCharacter != null && !_selectedCharacter.IsDestroyed) return _selectedCharacter;
            _selectedCharacter = Engine.FindObjectOfType<SelectedCharacter>().Live()
                ?? Engine.CreateObject("Selected Character").AddComponent<SelectedCharacter>();
            return _selectedCharacter;
        }
    }
}

/// <summary>References of the selection screens, set up in the scene.</summary>
public sealed class ReferenceManager : Component
{
    public SceneObject? DrawOrAnimateCanvas;
    public AudioSource? SelectionSceneAudioSource;

    public AudioSource? SelectionSceneAudio => SelectionSceneAudioSource;
}
