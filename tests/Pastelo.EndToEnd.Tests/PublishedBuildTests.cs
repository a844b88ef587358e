/*
 * Checks a published copy of the game in two ways, both working on the one build that the class
 * fixture supplies through its Folder and Program. The first test starts that program on the
 * virtual screen, then drags across the outline and looks for changed pixels. The second hands the
 * same folder to the install script with a temporary prefix, inspects the menu entry and icons,
 * runs the installed command, and uninstalls again. Neither test relies on the other having run.
 */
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
        // The logged path has to be the copy's own content folder, so a build that falls back to
        // content found elsewhere fails here even though it would paint normally.
        Assert.Contains($"Content from {Path.Combine(build.Folder, "content")}", game.Log);

        var before = ColouringScreen.SettledPicture(game);
        // The leftmost outline pixel anchors the drag, which runs 30 pixels to either side at the
        // same height. A hit at (400, 300) gives a stroke from (370, 300) to (430, 300), certain
        // to cross the line.
        var hit = before.Where(ColouringScreen.IsLine).MinBy(p => p.X);
        game.Drag(GameSession.Line((hit.X - 30, hit.Y), (hit.X + 30, hit.Y), 6));
        var after = game.Screenshot();
        Assert.False(after[hit].Near(before[hit], 24), $"the line under the drag is still {after[hit]}");

        Assert.Equal(0, game.Stop());
        Assert.DoesNotContain("[Error]", game.Log);
        Assert.DoesNotContain("unexpected error", game.StandardError);
    }

    [Fact]
    public void The_install_script_puts_the_program_its_menu_entry_and_icons_under_the_prefix_and_removes_them()
    {
        var prefix = Directory.CreateTempSubdirectory("pastelo-prefix-").FullName;
        try
        {
            // Runs the script to its end and fails the test on a non-zero exit code, with both
            // output streams as the message, so the calls below need no check of their own.
            string Script(params string[] args)
            {
                var psi = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
                psi.ArgumentList.Add(Path.Combine(GameExecutable.RepositoryRoot, "packaging", "install.sh"));
                foreach (var a in args) psi.ArgumentList.Add(a);
                using var p = System.Diagnostics.Process.Start(psi)!;
                var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
                p.WaitForExit();
                Assert.True(p.ExitCode == 0, output);
                return output;
            }
            Script("--prefix", prefix, "--from", build.Folder);

            var entry = File.ReadAllLines(Path.Combine(prefix, "share", "applications", "pastelo.desktop"));
            // Exactly one Exec line is allowed. The prefix is cut off and surrounding quotes are
            // trimmed, so a quoted and an unquoted path compare equal.
            var exec = Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..].Trim('"');
            Assert.Equal(Path.Combine(prefix, "lib", "pastelo", "Pastelo"), exec);
            Assert.Contains("Icon=pastelo", entry);
            Assert.Contains("Type=Application", entry);
            foreach (int size in new[] { 48, 64, 128, 256 })
            {
                var icon = Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", "pastelo.png");
                var shot = Screenshot.Load(icon);
                // The picture's real dimensions must match the folder it sits in, so one icon
                // copied unscaled into all four folders fails.
                Assert.Equal((size, size), (shot.Width, shot.Height));
            }
            // The command on the PATH runs the installed copy, which finds its own content.
            var run = GameExecutable.Run(["--help"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
                program: Path.Combine(prefix, "bin", "pastelo"));
            Assert.Equal(0, run.ExitCode);
            Assert.Contains("--data-dir DIR", run.StandardOutput);

            Script("--prefix", prefix, "--uninstall");
            Assert.False(File.Exists(Path.Combine(prefix, "share", "applications", "pastelo.desktop")));
            Assert.False(Directory.Exists(Path.Combine(prefix, "lib", "pastelo")));
            Assert.False(File.Exists(Path.Combine(prefix, "bin", "pastelo")));
        }
        finally
        {
            // Runs after a failed assertion too. Delete throws if the folder is missing, so
            // uninstalling has to leave the prefix folder itself in place.
            Directory.Delete(prefix, recursive: true);
        }
    }
}
