using Pastelo.Runtime;
using Wemble.Pastelo2.Content;

namespace Pastelo.Game.Tests.Stage;

/// <summary>The names of every character of the content library, for tables over the whole library.</summary>
public static class LibraryCharacters
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var c in GameAssets.Open(null, new Log()).Library.AllCharacters) data.Add(c.Name);
        return data;
    }
}
