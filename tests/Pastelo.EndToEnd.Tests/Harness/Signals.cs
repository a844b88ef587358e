using System.Runtime.InteropServices;

namespace Pastelo.EndToEnd.Tests.Harness;

/// <summary>Polite termination: SIGTERM lets the game save and Xvfb remove its lock file.</summary>
internal static partial class Signals
{
    private const int SigTerm = 15;

    public static void Terminate(int pid) => _ = Kill(pid, SigTerm); // a process already gone is fine

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
