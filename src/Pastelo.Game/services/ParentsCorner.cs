using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>
/// The grown-ups' corner: the parental gate, and behind it the parents' panel (sound, language, full
/// screen, the event log, deleting the pictures, the Pictures folder, the colouring pages to print, the
/// about panel). Screens open
/// it with <see cref="Open"/>; it closes itself when the gate is closed or answered wrong.
/// </summary>
public sealed class ParentsCorner : Component
{
    public const string ObjectName = "ParentsCorner";

    public AdditionParentalPanel Gate = null!;
    public SceneObject Panel = null!;
    public AboutPanel About = null!;
    public EventLogView EventLog = null!;
    public ColouringPagesPanel Pages = null!;
    public SceneObject DeleteConfirm = null!;
    public Text? Notice;

    public bool GatePassed => About != null && About.GatePassed;

    private bool _aboutAfterGate;

    /// <summary>
    /// Shows the gate of the corner in the current scene (built on first use). With
    /// <paramref name="about"/> the gate leads straight to the about panel and its links (the
    /// start-up notice's privacy link).
    /// </summary>
    public static ParentsCorner Open(Engine engine, bool about = false)
    {
        var corner = engine.FindObjectOfType<ParentsCorner>(includeInactive: true);
        if (corner == null) corner = ParentsPanelBuilder.Build(engine);
        corner._aboutAfterGate = about;
        corner.Show();
        return corner;
    }

    private void Show()
    {
        SceneObject.SetActive(true);
        About.GatePassed = false;
        Panel.SetActive(false);
        HideSubPanels();
        Gate.SceneObject.SetActive(true);
    }

    internal void OnGatePassed()
    {
        About.GatePassed = true;
        Engine.Log.Info("Parents' corner opened");
        if (_aboutAfterGate) ShowAbout();
    }

    private void HideSubPanels()
    {
        About.SceneObject.SetActive(false);
        EventLog.SceneObject.SetActive(false);
        Pages.SceneObject.SetActive(false);
        DeleteConfirm.SetActive(false);
        if (Notice != null) Notice.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        // The gate closed without opening the panel: a wrong answer or its close button.
        if (!Gate.SceneObject.ActiveSelf && !Panel.ActiveSelf) Close();
    }

    public void Close()
    {
        About.GatePassed = false;
        Panel.SetActive(false);
        SceneObject.SetActive(false);
    }

    public void ShowAbout() { HideSubPanels(); About.SceneObject.SetActive(true); }
    public void ShowEventLog() { HideSubPanels(); EventLog.SceneObject.SetActive(true); }
    public void ShowColouringPages()
    {
        HideSubPanels();
        Pages.SceneObject.SetActive(true);
        Engine.Log.Info($"Colouring pages shown: {Pages.Characters.Count} characters");
    }

    public void AskDeleteAll() { HideSubPanels(); DeleteConfirm.SetActive(true); }

    public void ConfirmDeleteAll()
    {
        if (!GatePassed) { Engine.Log.Warning("Delete refused: the parental gate was not passed"); return; }
        ProgressEraser.DeleteAll(Engine);
        HideSubPanels();
        if (Notice != null)
        {
            Notice.SceneObject.SetActive(true);
            var text = Notice.GetComponent<LocalText>();
            if (text != null) text.Set("delete.done");
        }
    }

    public void OpenPicturesFolder()
    {
        if (!GatePassed) { Engine.Log.Warning("Opening the Pictures folder refused: the parental gate was not passed"); return; }
        var dir = Engine.Storage.PicturesDirectory;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Engine.Log.Error($"The Pictures folder {dir} could not be made: {e.Message}"); return; }
        if (Engine.Platform is IDesktopShell shell) shell.OpenFolder(dir);
        else Engine.Log.Warning($"This host cannot open folders; the pictures are in {dir}");
    }
}
