/*
 * Publishes a review component in the game's state and, on request, builds the thank-you panel in
 * code from ServicesUi pieces. Each ShowInGameRating call makes a new overlay, which its close
 * button destroys.
 */
using System.Numerics;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The store review's stand-in: a thank-you panel with a heart and a close button, and no link.</summary>
public sealed class InAppReview : Component
{
    public const string ThanksName = "ThankYouPanel";
    public const string ThanksCloseName = "ThanksClose";

    public static InAppReview? Instance => PasteloGame.State.Instance<InAppReview>();

    protected override void Awake()
    {
        // A component that awakes while another is published leaves that one in place.
        if (Instance == null) PasteloGame.State.Publish(this);
    }

    public void ShowInGameRating()
    {
        var art = ServicesUi.Art;
        var root = ServicesUi.Overlay(Engine, ThanksName, 1800);
        var panel = ServicesUi.Picture(Engine, "ThanksBody", root.Transform, art?.Panel, Vector2.Zero, new Vector2(800, 560)).Transform;
        ServicesUi.Picture(Engine, "ThanksHeart", panel, art?.Heart, new Vector2(0, 60), new Vector2(220, 220)).RaycastTarget = false;
        ServicesUi.Label(Engine, "ThanksText", panel, "rate.thanks", new Vector2(0, -130), new Vector2(700, 90), 64);
        // Destroying the root also removes the panel, heart, text and this button, since they hang
        // below it.
        ServicesUi.Button(Engine, ThanksCloseName, panel, art?.Close, "", new Vector2(330, 220), new Vector2(110, 110), () => Engine.Destroy(root));
        Engine.Log.Info("Thank-you panel shown in place of a store review");
    }
}
