using Pastelo.Game.Tests.Fixtures;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Painting;

/// <summary>The work a canvas does ahead so its first touch compiles nothing on the frame.</summary>
public sealed class FirstTouchWarmUpTests
{
    // On the canvas's worker a failure would only be logged, and the first tap would be slow again.
    [Fact]
    public void Every_type_the_warm_up_takes_compiles_ahead()
    {
        Assert.Null(Record.Exception(FirstTouchWarmUp.Run));
    }

    [Fact]
    public void Mapping_the_reveal_texture_at_set_up_leaves_it_blank_until_a_fill()
    {
        using var s = PaintingScene.Build(new PaintingSceneOptions { InnerCanvas = true });
        foreach (var c in new[] { s.Outline, s.Inner })
        {
            var tex = c == null ? null : c.tex;
            if (c == null || tex == null) throw new Xunit.Sdk.XunitException("a canvas without its reveal texture");
            Assert.Equal((c.texWidth, c.texHeight), (tex.Width, tex.Height));
            Assert.True(tex.GetRawTextureData().AsSpan().IndexOfAnyExcept((byte)0) < 0, $"{c.SceneObject.Name}: the reveal texture is not blank");
        }
    }
}
