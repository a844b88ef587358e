using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>A scrolling card says its line each time it passes the middle, after having been well away from it.</summary>
public sealed class btnscrollAudio : Component
{
    public AudioClip? audioClip;
    public bool canPlayAudio;
    private AudioSource? _source;

    protected override void Start()
    {
        var selected = Singleton<ServiceManager>.instance.selectedCharacter;
        _source = selected.GetComponent<AudioSource>();
        if (_source == null) _source = selected.AddComponent<AudioSource>();
    }

    protected override void Update()
    {
        float x = Transform.Position.X;
        if (x > -0.5f && x < 0.5f && canPlayAudio)
        {
            if (_source != null && audioClip != null)
            {
                _source.Clip = audioClip;
                _source.Play();
            }
            canPlayAudio = false;
        }
        else if (x > 2f || x < -2f) canPlayAudio = true;
    }
}
