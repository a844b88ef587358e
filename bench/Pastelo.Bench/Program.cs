using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Horology;

namespace Pastelo.Bench;

/// <summary>
/// Runs every benchmark class of this project (or those picked by --filter), then prints, per class,
/// each method's mean over the class's baseline, and whatever the classes report about their work.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == FreshProcess.ChildFlag) return FreshProcess.RunChild(args[1..]);
        if (args.Length > 0 && args[0] == RevealEndFrame.Flag) return RevealEndFrame.Run(args[1..]);
        if (args.Length == 1 && args[0] == "--fresh")
        {
            FreshProcess.Report();
            return 0;
        }
        // Short on purpose: the whole set runs in a few minutes, enough to see ratios.
        var job = Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1)
            .WithWarmupCount(3)
            .WithIterationCount(8)
            .WithIterationTime(TimeInterval.FromMilliseconds(120));
        var config = DefaultConfig.Instance.AddJob(job.AsDefault()).WithOptions(ConfigOptions.JoinSummary | ConfigOptions.DisableLogFile);

        // No arguments: every class, without asking.
        if (args.Length == 0) args = ["--filter", "*"];
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config).ToArray();
        var ran = new HashSet<Type>();
        foreach (var summary in summaries) PrintRatios(summary, ran);
        PrintGoals(summaries, ran);
        // The fresh-process figures belong to the fills: shown whenever they ran.
        if (ran.Contains(typeof(RegionFillBenchmarks)) || ran.Contains(typeof(FillBenchmarks))) FreshProcess.Report();

        foreach (var type in ran.OrderBy(t => t.Name))
            if (typeof(IWorkReport).IsAssignableFrom(type) && Activator.CreateInstance(type) is IWorkReport report)
            {
                Console.WriteLine();
                Console.WriteLine($"{type.Name}: {report.DescribeWork()}");
            }
        return summaries.Any(s => s.HasCriticalValidationErrors) ? 1 : 0;
    }

    private static void PrintRatios(Summary summary, HashSet<Type> ran)
    {
        foreach (var group in summary.Reports.GroupBy(r => r.BenchmarkCase.Descriptor.Type))
        {
            ran.Add(group.Key);
            var reports = group.ToArray();
            var baseline = reports.FirstOrDefault(r => r.BenchmarkCase.Descriptor.Baseline) ?? reports[0];
            double baseMean = baseline.ResultStatistics?.Mean ?? double.NaN;
            Console.WriteLine();
            Console.WriteLine($"{group.Key.Name} (ratio to {baseline.BenchmarkCase.Descriptor.WorkloadMethod.Name})");
            Console.WriteLine($"  {"method",-34} {"mean",14} {"ratio",8} {"allocated",12}");
            foreach (var r in reports)
            {
                double mean = r.ResultStatistics?.Mean ?? double.NaN;
                long? bytes = r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {r.BenchmarkCase.Descriptor.WorkloadMethod.Name,-34} {FormatNs(mean),14} {mean / baseMean,8:0.00} {(bytes is { } b ? b + " B" : "?"),12}"));
            }
        }
    }

    /// <summary>Every ratio a class names, with its goal, from the same run.</summary>
    private static void PrintGoals(Summary[] summaries, HashSet<Type> ran)
    {
        var means = summaries.SelectMany(s => s.Reports)
            .Where(r => r.ResultStatistics is not null)
            .ToDictionary(r => (r.BenchmarkCase.Descriptor.Type, r.BenchmarkCase.Descriptor.WorkloadMethod.Name), r => r.ResultStatistics!.Mean);
        bool header = false;
        foreach (var type in ran.OrderBy(t => t.Name))
        {
            if (!typeof(IGoalReport).IsAssignableFrom(type) || Activator.CreateInstance(type) is not IGoalReport report) continue;
            foreach (var g in report.Goals)
            {
                if (!means.TryGetValue((type, g.Method), out var m) || !means.TryGetValue((type, g.Reference), out var r)) continue;
                if (!header)
                {
                    Console.WriteLine();
                    Console.WriteLine("Ratios and their goals");
                    header = true;
                }
                Goals.Print(string.Create(CultureInfo.InvariantCulture, $"{type.Name}: {g.Method} / {g.Reference} = {m / r:0.00} ({g.What})"), m / r, g.AtMost);
            }
        }
    }

    private static string FormatNs(double ns) => double.IsNaN(ns) ? "n/a"
        : ns >= 1e6 ? string.Create(CultureInfo.InvariantCulture, $"{ns / 1e6:0.000} ms")
        : ns >= 1e3 ? string.Create(CultureInfo.InvariantCulture, $"{ns / 1e3:0.000} µs")
        : string.Create(CultureInfo.InvariantCulture, $"{ns:0.0} ns");
}

/// <summary>A benchmark class that can say, after the run, how much work one operation does.</summary>
public interface IWorkReport
{
    string DescribeWork();
}

/// <summary>A ratio a benchmark class stands by: its method's mean over a reference's, at most <see cref="AtMost"/> (NaN: shown, no goal).</summary>
public sealed record Goal(string Method, string Reference, double AtMost, string What);

/// <summary>A benchmark class whose ratios have goals.</summary>
public interface IGoalReport
{
    IEnumerable<Goal> Goals { get; }
}

public static class Goals
{
    /// <summary>One line: the figure, its goal and whether it is met.</summary>
    public static void Print(string figure, double value, double atMost)
    {
        string verdict = double.IsNaN(atMost) ? "" : value <= atMost
            ? string.Create(CultureInfo.InvariantCulture, $"  goal <= {atMost:0.##}: met")
            : string.Create(CultureInfo.InvariantCulture, $"  goal <= {atMost:0.##}: NOT MET");
        Console.WriteLine($"  {figure}{verdict}");
    }
}
