using System.Diagnostics;

namespace Pastelo.Fuzz;

/// <summary>
/// Feeds inputs to a reader one at a time and checks each: no exception but the documented rejection, no
/// more allocated (on this thread) than the reader's bound, no input taking longer than the time bound.
/// Inputs that break a rule are kept under the temporary folder so they can be replayed.
/// </summary>
public static class FuzzRun
{
    /// <summary>A safety bound against hangs, far above any honest input; not a performance measure.</summary>
    public static readonly TimeSpan TimeBound = TimeSpan.FromSeconds(5);

    public const int MutationsPerReader = 3000;

    public static string FailureFolder(string reader) => Path.Combine(Path.GetTempPath(), "pastelo-fuzz-failures", reader);

    /// <summary>What went wrong with one input (null when it kept every rule), and whether it was accepted.</summary>
    public static (string? Failure, bool Accepted) Check(Reader reader, string label, byte[] input)
    {
        string? broken = null;
        bool accepted = false;
        var clock = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            accepted = reader.Read(input);
        }
        catch (Exception e) when (reader.Rejection is not null && e.GetType() == reader.Rejection)
        {
        }
        catch (Exception e)
        {
            broken = $"{e.GetType().Name}: {e.Message} at {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}";
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        clock.Stop();
        long bound = reader.AllocationBound(input.LongLength);
        if (broken is null && allocated > bound) broken = $"allocated {allocated:N0} bytes, over its bound of {bound:N0}";
        if (broken is null && clock.Elapsed > TimeBound) broken = $"took {clock.Elapsed.TotalSeconds:F1} s";
        if (broken is null) return (null, accepted);
        var folder = FailureFolder(reader.Name);
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, string.Concat(label.Select(c => char.IsLetterOrDigit(c) ? c : '_')) + ".bin");
        File.WriteAllBytes(file, input);
        return ($"{label} ({input.Length} bytes, kept as {file}): {broken}", accepted);
    }

    /// <summary>Every input of a fixed corpus of hostile files: each keeps the rules and (unless <paramref name="mustRefuse"/> is false) is refused.</summary>
    public static void Corpus(Reader reader, IEnumerable<(string Name, byte[] Bytes)> corpus, bool mustRefuse = true)
    {
        var failures = new List<string>();
        foreach (var (name, bytes) in corpus)
        {
            var (failure, accepted) = Check(reader, name, bytes);
            if (failure is not null) failures.Add(failure);
            else if (accepted && mustRefuse) failures.Add($"{name}: accepted");
        }
        Assert.True(failures.Count == 0, $"{reader.Name}: {failures.Count} hostile inputs broke a rule:\n" + string.Join("\n", failures));
    }

    /// <summary>
    /// <see cref="MutationsPerReader"/> seeded mutations of the seeds (each mutation of a random seed);
    /// <paramref name="mutate"/> picks the kind of change, <paramref name="fixUp"/> may repair checksums so
    /// the mutation reaches past them. Returns how many inputs were accepted, so a test can see the run went deep.
    /// </summary>
    public static int Mutations(Reader reader, IReadOnlyList<byte[]> seeds, int seed,
        Func<Mutator, byte[], IReadOnlyList<byte[]>, byte[]>? mutate = null, Func<Mutator, byte[], byte[]>? fixUp = null,
        int count = MutationsPerReader)
    {
        // The seeds are real files: each must be accepted, so the mutations start from something valid.
        foreach (var (s, i) in seeds.Select((s, i) => (s, i)))
        {
            var (failure, ok) = Check(reader, $"seed file {i}", s);
            Assert.True(failure is null && ok, $"{reader.Name}: seed file {i} was not accepted: {failure}");
        }
        var m = new Mutator(seed);
        mutate ??= (mu, input, pool) => mu.Bytes(input, pool);
        var failures = new List<string>();
        int accepted = 0;
        for (int i = 0; i < count; i++)
        {
            var input = mutate(m, seeds[m.Next(seeds.Count)], seeds);
            if (fixUp is not null) input = fixUp(m, input);
            var label = $"seed {seed} mutation {i}";
            var (failure, ok) = Check(reader, label, input);
            if (failure is not null) failures.Add(failure);
            else if (ok) accepted++;
        }
        Assert.True(failures.Count == 0, $"{reader.Name}: {failures.Count} of {count} mutations broke a rule (first 10):\n" + string.Join("\n", failures.Take(10)));
        return accepted;
    }
}
