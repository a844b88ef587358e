namespace Pastelo.EndToEnd.Tests.Harness;

public sealed partial class GameSession
{
    /// <summary>Starts another build of the game (a published executable) and waits for its first frame.</summary>
    public static GameSession LaunchProgram(VirtualScreen screen, string program, params string[] args) =>
        Started(new GameSession(screen, args, program));

    /// <summary>Ends the game at once, as a power cut would (SIGKILL): nothing of it runs after this.</summary>
    public void KillHard()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
        ExitCode = _process.ExitCode;
    }
}
