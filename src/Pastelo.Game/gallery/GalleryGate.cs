using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The one place the gallery asks whether an adult is there (before writing a printable page): the
/// services' parental gate over the current scene. Painting is held off while it shows.
/// </summary>
public sealed class GalleryGate : Component
{
    public const string ObjectName = "GalleryGate";

    public AdditionParentalPanel Gate = null!;
    private Action? _passed, _declined;

    /// <summary>Shows the gate; <paramref name="passed"/> runs only after a right answer (a wrong answer or a close runs only <paramref name="declined"/>).</summary>
    public static void Ask(Engine engine, string what, Action passed, Action? declined = null)
    {
        var holder = engine.FindObjectOfType<GalleryGate>(includeInactive: true);
        if (holder == null)
        {
            var root = ServicesUi.Overlay(engine, ObjectName, 1500);
            holder = root.AddComponent<GalleryGate>();
            var h = holder;
            holder.Gate = ParentalGate.Build(engine, root.Transform, root, () => h.OnPassed());
        }
        engine.Log.Info($"Parental gate asked before writing {what}");
        holder._passed = passed;
        holder._declined = declined;
        holder.SceneObject.SetActive(true);
        holder.Gate.SceneObject.SetActive(true);
        Handler.isPanelActive = true;
    }

    private void OnPassed()
    {
        var passed = _passed;
        _passed = _declined = null;
        Handler.isPanelActive = false;
        passed?.Invoke();
    }

    protected override void Update()
    {
        // The gate closed: answered (right or wrong) or its close button.
        if (Gate.SceneObject.ActiveSelf) return;
        var declined = _declined;
        _passed = _declined = null;
        Handler.isPanelActive = false;
        SceneObject.SetActive(false);
        declined?.Invoke();
    }
}
