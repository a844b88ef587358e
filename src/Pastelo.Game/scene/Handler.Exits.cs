using Pastelo.Runtime;

namespace Wemble.Pastelo2;

public partial class Handler
{
    public const string CardsScene = "SubSelection";

    /// <summary>Leaves to the character cards; the painted layers of this character are discarded.</summary>
    public void Home() => LeaveToCards();

    /// <summary>The same way out once a character is finished, counted for analytics first.</summary>
    public void GamePlayCompleteHomeBtn(SceneObject? loadingScreen)
    {
        var scene = Engine.Scenes.Active == null ? "GamePlay" : Engine.Scenes.Active.Name;
        InitializeFirebase_CB.SendUnchecked(scene + "_IsCompleted");
        InitializeFirebase_CB.SendUnchecked("SubSelection_IsLoading");
        LeaveToCards();
    }

    private void LeaveToCards()
    {
        if (Engine.Scenes.IndexOf(CardsScene) < 0)
        {
            // Nothing is discarded when there is nowhere to go: the child keeps colouring.
            Engine.Log.Warning($"The character cards (scene {CardsScene}) is not registered; staying in the colouring scene", this);
            if (events != null) events.SetActive(true);
            return;
        }
        foreach (var c in Inner)
            if (c != null) c.SceneObject.SetActive(false);
        var character = Selection.CurrentCharacter_new;
        if (character != null) character.SetActive(false);
        DeleteCharacterDirectory();
        Loading.cameFrom = "GamePlay";
        var group = mainCanvas == null ? null : mainCanvas.GetComponent<Pastelo.Runtime.UI.CanvasGroup>();
        if (group != null) Engine.Tweens.KillTarget(group);
        Engine.Tweens.KillAll();
        Engine.UnloadUnusedAssets();
        Engine.Scenes.LoadAsync(CardsScene);
    }

    /// <summary>Restarts the character from blank.</summary>
    public void AllDel(SceneObject? loadingScreen)
    {
        if (campos != null) Engine.Settings.SetInt(campos.SceneObject.Name, 0);
        DeleteCharacterDirectory();
        if (campos != null)
        {
            foreach (var t in campos.WhiteImagePosition)
            {
                if (t == null) continue;
                t.SceneObject.SetActive(false);
                var parent = t.Parent;
                if (t.SiblingIndex == 1 && parent != null && parent.ChildCount > 0) parent.GetChild(0).SceneObject.SetActive(false);
            }
            foreach (var t in campos.Camera_Position)
            {
                if (t == null) continue;
                foreach (var child in t.Children) child.SceneObject.SetActive(false);
            }
        }
        Engine.Tweens.KillAll();
        Engine.UnloadUnusedAssets();
        if (loadingScreen == null || !loadingScreen.ActiveInHierarchy)
            Engine.Scenes.Load(Engine.Scenes.Active == null ? "GamePlay" : Engine.Scenes.Active.Name);
    }

    // Only the character's own folder under layers/: a content name can never reach another folder.
    private void DeleteCharacterDirectory()
    {
        // A save still being written would bring a deleted layer back.
        PasteloGame.State.LayerWrites.WaitAll();
        GameFolders.TryDeleteLayerDirectory(Engine.Storage.PersistentDataPath, Selection.CharacterLocalPath, Engine.Log, this);
    }

    /// <summary>Counts one finished picture for the rating prompt.</summary>
    public void RateUpdate()
    {
        Engine.Settings.SetInt("Completed", 1);
        Engine.Settings.SetInt("RateCounter", Engine.Settings.GetInt("RateCounter") + 1);
    }

    /// <summary>Drops the cached card picture of this character, so the cards read it afresh.</summary>
    public void CheckPlayedCharacter()
    {
        var cache = LoadAllCharacters.instance;
        if (cache != null) cache.Forget(Selection.PrefName);
    }

    /// <summary>The cache's side of <see cref="CheckPlayedCharacter"/>: the picture at the name's place goes, then the name.</summary>
    public static void DropCachedCard(List<string> PrefsToCheck, List<Texture2D?> AllCharactersTexture, string prefName)
    {
        int i = PrefsToCheck.IndexOf(prefName);
        if (i < 0) return;
        if (i < AllCharactersTexture.Count) AllCharactersTexture.RemoveAt(i);
        PrefsToCheck.RemoveAt(i);
    }
}
