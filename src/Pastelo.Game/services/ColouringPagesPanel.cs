using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>
/// The parents' colouring pages: every character's card icon, a page of them at a time; a tap saves
/// that character's blank outline as a page to print in the Pictures folder, named as the gallery names
/// its files (never over another), and the panel says where it went or that it failed. The PDF is made
/// and written on a worker; a tap while one is being written is ignored.
/// </summary>
public sealed class ColouringPagesPanel : Component
{
    public const int Columns = 6, Rows = 3;
    public const int PerPage = Columns * Rows;

    public ParentsCorner Corner = null!;
    /// <summary>The slots of a page, in reading order, and the icon shown in each.</summary>
    public Button[] Tiles = [];
    public Image[] Icons = [];
    public Text? Message;
    public Button? Previous, Next;
    public IReadOnlyList<CharacterInfo> Characters = [];

    /// <summary>The page written last; null when the last save failed (or none was asked for).</summary>
    public string? LastSaved { get; private set; }
    public int Page { get; private set; }
    public int PageCount => Math.Max(1, (Characters.Count + PerPage - 1) / PerPage);
    public bool Writing => _job != null;

    private Task<GalleryJobs.Result>? _job;
    private string _writing = "";

    private static GameAssets? Assets => ServicesUi.Services.Assets;

    protected override void OnEnable()
    {
        ShowPage(Page);
        if (!Writing) Say("pages.hint");
    }

    public void NextPage() => ShowPage(Page + 1);
    public void PreviousPage() => ShowPage(Page - 1);

    private void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        var assets = Assets;
        for (int i = 0; i < Tiles.Length; i++)
        {
            int index = Page * PerPage + i;
            bool used = index < Characters.Count && Tiles[i] != null;
            if (Tiles[i] != null) Tiles[i].SceneObject.SetActive(used);
            if (!used || i >= Icons.Length || Icons[i] == null) continue;
            // Icons are read when their page shows: the corner opens without decoding every card.
            Icons[i].Sprite = assets is null ? null : ScreenUi.Sprite(assets, Characters[index].Icon);
            Icons[i].Color = Icons[i].Sprite == null ? Color.Clear : Color.White;
        }
        if (Previous != null) Previous.SceneObject.SetActive(Page > 0);
        if (Next != null) Next.SceneObject.SetActive(Page < PageCount - 1);
    }

    /// <summary>A tile of the shown page.</summary>
    public void Tap(int slot)
    {
        int index = Page * PerPage + slot;
        if (slot >= 0 && slot < PerPage && index < Characters.Count) Save(Characters[index]);
    }

    /// <summary>Starts writing the colouring page of a character; the result shows when it is written.</summary>
    public void Save(CharacterInfo info)
    {
        if (Corner == null || !Corner.GatePassed)
        {
            Engine.Log.Warning("Colouring page refused: the parental gate was not passed", this);
            return;
        }
        if (Writing)
        {
            Engine.Log.Info($"The colouring page of {_writing} is still being written; the tap is ignored", this);
            return;
        }
        var folder = Engine.Storage.PicturesDirectory;
        var assets = Assets;
        var picture = assets is null ? null : ColouringPage.Compose(assets, info);
        if (assets is null || picture == null)
        {
            Engine.Log.Error($"No colouring page for {info.Name}: {(assets is null ? "the content library is not known here" : "none of its outline pictures can be read")}", this);
            Failed(info.Name, folder);
            return;
        }
        var rgba = (byte[])picture.GetRawTextureData().Clone();
        int w = picture.Width, h = picture.Height;
        Engine.Destroy(picture);
        _writing = info.Name;
        LastSaved = null;
        _job = GalleryJobs.SaveColouringPage(rgba, w, h, folder, info.Name, PaperSize.ForUser(), ColouringPage.FontFile(assets));
        Say("pages.saving", info.Name);
    }

    protected override void Update()
    {
        if (_job is { IsCompleted: true } job) Finish(job);
    }

    protected override void OnDisable()
    {
        // Closed while a page is written: it is finished now, so its result and any failure are logged.
        if (_job is { } job && job.Wait(TimeSpan.FromSeconds(10))) Finish(job);
    }

    private void Finish(Task<GalleryJobs.Result> job)
    {
        _job = null;
        LastSaved = GalleryJobs.Finish(job, Engine.Log, this);
        if (LastSaved is null) Failed(_writing, Engine.Storage.PicturesDirectory);
        else Say("pages.saved", LastSaved);
    }

    private void Failed(string name, string folder)
    {
        LastSaved = null;
        Say("pages.failed", name, folder);
    }

    private void Say(string key, params object[] args)
    {
        if (Message == null) return;
        var text = Message.GetComponent<LocalText>();
        if (text != null) text.Set(key, args);
    }
}
