/*
 * Files each component in All and in at most one typed list, and removes destroyed ones in bulk.
 * Lifecycle.ComponentAdded calls Add; a destruction is only flagged through NoteDestroyed, and the
 * next Sweep filters the lists. Until then they may still hold destroyed components.
 */
using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Core;

/// <summary>Every live component, with typed lists for the kinds the engine walks each frame.</summary>
internal sealed class Registry
{
    public readonly List<Component> All = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<Renderer> Renderers = new();
    public readonly List<Collider> Colliders = new();
    public readonly List<AudioSource> AudioSources = new();
    public readonly List<Canvas> Canvases = new();
    private bool _hasDead;

    public void Add(Component c)
    {
        All.Add(c);
        // The first matching case wins, and a component of no listed kind is kept in All alone.
        switch (c)
        {
            case Camera cam: Cameras.Add(cam); break;
            case Renderer r: Renderers.Add(r); break;
            case Collider col: Colliders.Add(col); break;
            case AudioSource a: AudioSources.Add(a); break;
            case Canvas cv: Canvases.Add(cv); break;
        }
    }

    public void NoteDestroyed() => _hasDead = true;

    /// <summary>
    /// Must follow a destruction, since Sweep returns early while the flag is unset.
    /// </summary>
    public void Sweep()
    {
        if (!_hasDead) return;
        _hasDead = false;
        All.RemoveAll(static c => c.IsDestroyed);
        Cameras.RemoveAll(static c => c.IsDestroyed);
        Renderers.RemoveAll(static c => c.IsDestroyed);
        Colliders.RemoveAll(static c => c.IsDestroyed);
        AudioSources.RemoveAll(static c => c.IsDestroyed);
        Canvases.RemoveAll(static c => c.IsDestroyed);
    }
}
