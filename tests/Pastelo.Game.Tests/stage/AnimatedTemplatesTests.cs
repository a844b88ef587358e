/*
 * Builds the animated template of each character on a headless engine and checks its parts, its
 * clips and that its moods move it. The template is inactive, so motion is tested on an activated
 * copy. Pose flattens the figure's state into a string, which lets two moments be compared with
 * one assertion.
 */
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;
using Wemble.Pastelo2.Content;

namespace Pastelo.Game.Tests.Stage;

/// <summary>The animated copy of every character of the library, as the stage gets it.</summary>
public sealed class AnimatedTemplatesTests
{
    [Theory]
    [MemberData(nameof(LibraryCharacters.Names), MemberType = typeof(LibraryCharacters))]
    public void Every_character_has_a_copy_whose_three_moods_move_it(string name)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        PasteloGame.Attach(e);
        var assets = GameAssets.Open(null, e.Log);
        var info = assets.FindCharacter(name)!;
        var template = AnimatedTemplates.Build(e, assets, info)!;
        Assert.False(template.ActiveSelf);

        var painted = template.GetComponent<Painted_Sprite>()!;
        // Sequence equality also fixes the order: Animation_Sprite must list the renderers as the
        // library lists the parts.
        Assert.Equal(info.Animated.Parts.Select(p => p.Name), painted.Animation_Sprite.Select(r => r!.SceneObject.Name));
        // Every picture the canvases save has a part to wear it.
        var pictures = info.Outlines.Select(o => o.Name).Concat(info.InnerParts.Select(p => p.Name));
        // The first argument is the superset, so parts without a picture are allowed, while a
        // picture without a part fails.
        Assert.Subset(painted.Animation_Sprite.Select(r => r!.SceneObject.Name).ToHashSet(), pictures.ToHashSet());
        // Empty slots are not counted, so the array may be longer as long as exactly three clips
        // are set.
        Assert.Equal(3, painted.clips.Count(c => c != null));

        var copy = e.Instantiate(template);
        copy.SetActive(true);
        var animator = copy.GetComponent<Animator>()!;
        animator.Enabled = true;
        var figure = copy.Transform.Find(AnimatedTemplates.FigureName)!;
        foreach (var mood in AnimatedTemplates.ClipNames)
        {
            // The pose is read before any frame has run, then again 30% into the clip; a full
            // length could bring a cyclic clip back to where it began.
            animator.Play(mood);
            var pose = Pose(figure);
            float length = animator.States[mood].Length;
            host.StepSeconds(length * 0.3f);
            Assert.NotEqual(pose, Pose(figure));
            Assert.Equal(mood, animator.CurrentState);
        }
    }

    /// <summary>Every transform below the figure, and the figure itself, with each renderer's alpha.</summary>
    private static string Pose(Transform figure)
    {
        // Angles and alpha are rounded to three decimals. Each direct child needs a
        // SpriteRenderer, or the read throws.
        var parts = new List<string> { $"{figure.LocalPosition} {figure.LocalScale} {figure.LocalAngleZ:0.000}" };
        foreach (var c in figure.Children)
            parts.Add($"{c.LocalPosition} {c.LocalScale} {c.LocalAngleZ:0.000} {c.SceneObject.GetComponent<SpriteRenderer>()!.Color.A:0.000}");
        return string.Join("|", parts);
    }
}
