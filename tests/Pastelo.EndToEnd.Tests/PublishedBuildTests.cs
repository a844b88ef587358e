using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

/// <summary>The published build, copied to a folder of its own, runs on the virtual screen and paints.</summary>
[Collection(ScreenCollection.Name)]
public class PublishedBuildTests(VirtualScreen screen, PublishedBuild build) : IClassFixture<PublishedBuild>
{
    [ScreenFact]
    public void A_copied_published_build_starts_with_its_own_content_and_paints()
    {
        Assert.True(File.Exists(Path.Combine(build.Folder, "content", "pastelo.json")), "the content did not travel with the build");
        Assert.True(File.Exists(Path.Combine(build.Folder, "content", "app", "icon-256.png")), "the icon did not travel with the build");

        using var game = GameSession.LaunchProgram(screen, build.Program, "--character", "Lion");
        Assert.Contains($"Content from {Path.Combine(build.Folder, "content")}", game.Log);

        var before = ColouringScreen.SettledPicture(game);
        var hit = before.Where(ColouringScreen.IsLine).MinBy(p => p.X);
        game.Drag(GameSession.Line((hit.X - 30, hit.Y), (hit.X + 30, hit.Y), 6));
        var after = game.Screenshot();
        Assert.False(after[hit].Near(before[hit], 24), $"the line under the drag is still {after[hit]}");

        Assert.Equal(0, game.Stop());
        Assert.DoesNotContain("[Error]", game.Log);
        Assert.DoesNotContain("unexpected error", game.StandardError);
    }
}
