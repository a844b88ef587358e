/*
 * Checks that PictureNames refuses a manifest in which one picture name contains another. Each
 * test passes its names through Names, which writes them to a temporary manifest, parses it back
 * and adds every picture, and then calls CheckNoNameContainsAnother. A refusal is recognised by
 * the exception's Field, the path of the containing name.
 */
using System.Text.Json.Nodes;
using Wemble.Pastelo2.Content;

namespace Pastelo.Content.Tests;

public sealed class PictureNamesTests : IDisposable
{
    readonly string file = Path.GetTempFileName();

    public void Dispose() => File.Delete(file);

    /// <summary>The pictures of a manifest with these names, each drawn from a file of its own name.</summary>
    PictureNames Names(IEnumerable<string> names)
    {
        var list = new JsonArray(names.Select(n => (JsonNode)new JsonObject { ["name"] = n }).ToArray());
        File.WriteAllText(file, new JsonObject { ["pictures"] = list }.ToJsonString());
        var result = new PictureNames();
        foreach (var node in ManifestNode.Parse(file, "test.json").Array("pictures"))
            result.Add(node, $"pictures/{node.Identifier("name")}.png");
        return result;
    }

    /// <summary>
    /// The contained name may stand before or after the one reported: Cat_Head2 at index 2 contains
    /// Cat_Head at index 0, while Head_Cat at index 0 ends with Cat at index 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Cat_Head", "Cat_Body", "Cat_Ears" }, null)]
    [InlineData(new[] { "Cat_Head", "Cat_Body", "Cat_Head2" }, "pictures[2].name")]
    [InlineData(new[] { "Cat_HeadBand", "Cat_Head" }, "pictures[0].name")]
    [InlineData(new[] { "Head_Cat", "Cat" }, "pictures[0].name")]
    [InlineData(new[] { "ab", "b", "xa" }, "pictures[0].name")]
    public void A_name_that_contains_another_is_refused(string[] names, string? field)
    {
        var pictures = Names(names);
        if (field is null) pictures.CheckNoNameContainsAnother();
        else Assert.Equal(field, Assert.Throws<ContentException>(pictures.CheckNoNameContainsAnother).Field);
    }

    [Fact]
    public void Eight_thousand_pictures_are_checked_and_one_that_contains_another_among_them_is_found()
    {
        // D5 gives all of these names the same length and different digits, so none can contain
        // another; the name added later lands at index 8000.
        var names = Enumerable.Range(0, 8000).Select(i => $"Pic_{i:D5}").ToList();
        Names(names).CheckNoNameContainsAnother();
        names.Add("Pic_04711_b");
        var e = Assert.Throws<ContentException>(Names(names).CheckNoNameContainsAnother);
        Assert.Equal("pictures[8000].name", e.Field);
        Assert.Contains("'Pic_04711'", e.Message);
    }
}
