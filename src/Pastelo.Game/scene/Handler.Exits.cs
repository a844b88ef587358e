using Pastelo.Runtime;

namespace Wemble.Pastelo2;

public partial class Handler
{
    /// <summary>Leaves to the character cards; the painted layers of this character are discarded.</summary>
    public void Home()
    {
        foreach (var c in Inner) c?.SceneObject.SetActive(false);
        Selection.CurrentCharacter_new?.SetActive(false);
        DeleteCharacterDirectory();
        Loading.cameFrom = "GamePlay";
        if (mainCanvas?.GetComponent<Pastelo.Runtime.UI.CanvasGroup>() is { } group) Engine.Tweens.KillTarget(group);
        Engine.Tweens.KillAll();
        Engine.UnloadUnusedAssets();
        Engine.Scenes.LoadAsync("SubSelection");
    }

    /// <summary>Restarts the character from blank.</summary>
    public void AllDel(SceneObject? loadingScreen)
    {
        if (campos is not null) Engine.Settings.SetInt(campos.SceneObject.Name, 0);
        DeleteCharacterDirectory();
        if (campos is not null)
        {
            foreach (var t in campos.WhiteImagePosition)
            {
                t.SceneObject.SetActive(false);
                if (t.SiblingIndex == 1 && t.Parent is { ChildCount: > 0 } parent) parent.GetChild(0).SceneObject.SetActive(false);
            }
            foreach (var t in campos.Camera_Position)
                foreach (var child in t.Children) child.SceneObject.SetActive(false);
        }
        Engine.Tweens.KillAll();
        Engine.UnloadUnusedAssets();
        if (loadingScreen is null || !loadingScreen.ActiveInHierarchy) Engine.Scenes.Load(Engine.Scenes.Active?.Name ?? "GamePlay");
    }

    private void DeleteCharacterDirectory() =>
        GameFolders.TryDeleteLayerDirectory(Engine.Storage.PersistentDataPath, Selection.CharacterLocalPath, Engine.Log, this);

    /// <summary>Counts one finished picture for the rating prompt.</summary>
    public void RateUpdate()
    {
        Engine.Settings.SetInt("Completed", 1);
        Engine.Settings.SetInt("RateCounter", Engine.Settings.GetInt("RateCounter") + 1);
    }
}
