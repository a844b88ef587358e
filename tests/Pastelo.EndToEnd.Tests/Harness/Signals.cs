using System.Runtime.InteropServices;

namespace Pastelo.EndToEnd.Tests.Harness;

/// <summary>Polite termination: SIGTERM lets the game save and Xvfb remove its lock file.</summary>
internal static partial class Signals
{
    private const int SigTerm = 15;

    public static void Terminate(int pid) => _ = Kill(pid, SigTerm); // a process already gone is fine

    /// <summary>SIGUSR1: the game logs its frame counts.</summary>
    public static void ReportFrames(int pid) => _ = Kill(pid, 10);

    /// <summary>SIGUSR2: the game draws its next frame whole.</summary>
    public static void RedrawWhole(int pid) => _ = Kill(pid, 12);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
