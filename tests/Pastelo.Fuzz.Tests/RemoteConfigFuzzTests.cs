/*
 * Runs the remote configuration reader on a fixed list of awkward JSON texts and on mutations of
 * three small valid objects. FuzzRun drives both; the mutations go through Mutator.Json, so they
 * change tokens as well as bytes.
 */
using System.Text;

namespace Pastelo.Fuzz;

public sealed class RemoteConfigFuzzTests
{
    private static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    private static IReadOnlyList<byte[]> Seeds() =>
    [
        Text("{ \"SkipRewardTest\": \"1\", \"AdsFrequency\": \"3\" }"),
        Text("{ \"AdsFrequency\": \"0\", \"Other\": [1, 2, {\"a\": null}] }"),
        Text("{}"),
    ];

    public static IEnumerable<(string, byte[])> Hostile()
    {
        yield return ("not an object", Text("[\"SkipRewardTest\", \"1\"]"));
        yield return ("a number where a text belongs", Text("{ \"SkipRewardTest\": 1 }"));
        // The brackets are never closed; a parser that recursed without a depth limit would run
        // out of stack.
        yield return ("nested 100,000 deep", Text("{\"a\": " + new string('[', 100_000)));
        yield return ("larger than any configuration", Text("{\"a\": \"" + new string('x', 200_000) + "\"}"));
        yield return ("cut short", Text("{ \"SkipRewardTest\": \"1"));
        // 0xC3 must be followed by a continuation byte, which 0x28 is not. Raw bytes are needed
        // because Text encodes valid UTF-8.
        yield return ("invalid UTF-8", [.. Text("{ \"AdsFrequency\": \""), 0xC3, 0x28, .. Text("\" }")]);
    }

    [Fact]
    public void Hostile_configurations_are_refused_within_the_bounds()
    {
        FuzzRun.Corpus(FuzzTargets.RemoteConfiguration, Hostile());
    }

    [Fact]
    public void Thousands_of_mutated_configurations_keep_the_rules()
    {
        FuzzRun.Mutations(FuzzTargets.RemoteConfiguration, Seeds(), seed: 11, mutate: (m, input, pool) => m.Json(input, pool));
    }
}
