namespace Pastelo.Runtime.Platform;

/// <summary>What a desktop host can open outside the game besides web pages: a folder in the file manager.</summary>
public interface IDesktopShell
{
    void OpenFolder(string path);
}
