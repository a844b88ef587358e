/*
 * Runs the settings reader on malformed files and on mutations of valid and near-valid ones. The
 * reader works in a temporary directory that belongs to the test instance; xUnit creates an
 * instance per test and disposes it afterwards, so tests share no files. The first seed is written
 * by SettingsStore itself, which keeps it in step with the real format.
 */
using System.Text;
using Pastelo.Runtime;

namespace Pastelo.Fuzz;

public sealed class SettingsFuzzTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pastelo-fuzz-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private Reader Settings => FuzzTargets.Settings(_dir);

    private static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    private IReadOnlyList<byte[]> Seeds()
    {
        var file = Path.Combine(_dir, "seed.json");
        var store = new SettingsStore(file, new Log());
        store.SetInt("Completed_Cat", 1);
        store.SetInt("SelectedMode", 2);
        store.SetFloat("Volume", 0.75f);
        store.SetString("Language", "es");
        // Must come before the read below, which takes the values from disk.
        store.Flush();
        var written = File.ReadAllBytes(file);
        // Leaves the directory without the seed file before the reader uses it.
        File.Delete(file);
        // The second seed puts a UTF-8 byte order mark before the same content. Others mix usable
        // entries with ones that do not fit: 99999999999 exceeds an int, and 1e400 a double.
        return
        [
            written,
            [0xEF, 0xBB, 0xBF, .. written],
            Text("{ \"floats\": { \"Volume\": 1e400, \"Music\": 0.5 } }"),
            Text("{ \"ints\": { \"a\": 1, \"Huge\": 99999999999, \"Text\": \"x\" }, \"strings\": { \"b\": 5 } }"),
            Text("{}"),
        ];
    }

    public static IEnumerable<(string, byte[])> Hostile()
    {
        yield return ("a duplicate key", Text("{\"ints\": {\"Completed\": 1, \"Completed\": 2}}"));
        yield return ("a duplicate section", Text("{\"ints\": {}, \"ints\": {\"a\": 1}}"));
        yield return ("a section of the wrong type", Text("{\"strings\": \"es\"}"));
        yield return ("not an object", Text("[1, 2]"));
        yield return ("nested 100,000 deep", Text(new string('[', 100_000)));
        yield return ("invalid UTF-8", [.. Text("{\"strings\": {\"a\": \""), 0xC3, 0x28, .. Text("\"}}")]);
        yield return ("a NUL in the middle", Text("{\"ints\": {\"a\": 1}}\0{"));
        // Still valid JSON, so only its length is unusual.
        yield return ("2 MB of spaces around an object", Text(new string(' ', 2_000_000) + "{}"));
        yield return ("empty", []);
    }

    [Fact]
    public void Hostile_settings_files_are_set_aside_within_the_bounds()
    {
        FuzzRun.Corpus(Settings, Hostile());
    }

    [Fact]
    public void Thousands_of_mutated_settings_files_keep_the_rules()
    {
        int accepted = FuzzRun.Mutations(Settings, Seeds(), seed: 4, mutate: (m, input, pool) => m.Json(input, pool));
        // At least one mutation in a hundred must be accepted, or the run would hardly get past
        // the parser.
        Assert.InRange(accepted, FuzzRun.MutationsPerReader / 100, FuzzRun.MutationsPerReader);
    }
}
