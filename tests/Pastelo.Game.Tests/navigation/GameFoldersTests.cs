/*
 * Checks how names from the content become folders and files below a root, and when deleting a
 * layer folder is refused. IsSafeSegment is tested alone first, then through the path builders and
 * the delete. Each test gets its own temporary root and its own captured log, and Dispose removes
 * the root with all that is in it.
 */
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Navigation;

public sealed class GameFoldersTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pastelo-folders-").FullName;
    private readonly Log _log = new();

    /// <summary>
    /// Capturing must be on before a test runs, because the refusal test reads the messages back
    /// from Lines.
    /// </summary>
    public GameFoldersTests() => _log.Capture();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Parentheses are allowed because keys such as "Lion(Clone)" carry them, while a letter
    /// outside ASCII is not. Null gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Lion", true)]
    [InlineData("Fire_Truck-2", true)]
    [InlineData("Lion(Clone)", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("/x", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("Lé", false)]
    [InlineData("a\0b", false)]
    public void Only_plain_names_are_folder_segments(string? name, bool safe) =>
        Assert.Equal(safe, GameFolders.IsSafeSegment(name));

    [Fact]
    public void Content_names_stay_inside_their_own_folders()
    {
        Assert.Equal(Path.Combine(_root, "layers", "config"), GameFolders.LayerDirectory(_root, "config"));
        Assert.Equal(Path.Combine(_root, "Assets", "Outputs", "Lion.png"), GameFolders.ThumbnailFile(_root, "Lion"));
        // A refused name gives null rather than an exception, so callers have to check the result
        // before using it as a path.
        Assert.Null(GameFolders.LayerDirectory(_root, ".."));
        Assert.Null(GameFolders.ThumbnailFile(_root, "../x"));
    }

    [Fact]
    public void Deleting_a_character_removes_exactly_its_layer_folder()
    {
        var lion = Directory.CreateDirectory(Path.Combine(_root, "layers", "Lion")).FullName;
        File.WriteAllText(Path.Combine(lion, "Lion_Mane.dat"), "x");
        // The neighbours exist to show that the delete reaches neither another character nor the
        // thumbnails.
        var cat = Directory.CreateDirectory(Path.Combine(_root, "layers", "Cat")).FullName;
        var thumbs = Directory.CreateDirectory(Path.Combine(_root, "Assets", "Outputs")).FullName;

        Assert.True(GameFolders.TryDeleteLayerDirectory(_root, "Lion", _log));
        Assert.False(Directory.Exists(lion));
        Assert.True(Directory.Exists(cat));
        Assert.True(Directory.Exists(thumbs));
    }

    /// <summary>
    /// Joined to the layers folder, ".." would mean the whole root, an empty name the layers folder
    /// itself, and "../Assets" the thumbnails' parent.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("/x")]
    [InlineData("")]
    [InlineData("../Assets")]
    public void Hostile_names_delete_nothing_and_say_so(string name)
    {
        var thumbs = Directory.CreateDirectory(Path.Combine(_root, "Assets", "Outputs")).FullName;
        var layers = Directory.CreateDirectory(Path.Combine(_root, "layers")).FullName;

        Assert.False(GameFolders.TryDeleteLayerDirectory(_root, name, _log));
        Assert.True(Directory.Exists(thumbs));
        Assert.True(Directory.Exists(layers));
        Assert.Contains(_log.Lines, l => l.Message.Contains("Refusing to delete"));
    }

    [Fact]
    public void A_layer_folder_that_is_a_link_elsewhere_is_left_alone()
    {
        var outside = Directory.CreateDirectory(Path.Combine(_root, "precious")).FullName;
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "x");
        Directory.CreateDirectory(Path.Combine(_root, "layers"));
        // The name "Lion" is acceptable here, so only a look at the folder itself can reveal the
        // link. Creating one on Windows needs developer mode or extra rights.
        Directory.CreateSymbolicLink(Path.Combine(_root, "layers", "Lion"), outside);

        Assert.False(GameFolders.TryDeleteLayerDirectory(_root, "Lion", _log));
        Assert.True(File.Exists(Path.Combine(outside, "keep.txt")));
    }
}
