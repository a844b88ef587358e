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
