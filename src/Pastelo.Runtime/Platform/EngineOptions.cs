/*
 * Carries engine settings that can be set only during initialisation; the seed, storage and writer
 * default to null.
 */
namespace Pastelo.Runtime.Platform;

public sealed class EngineOptions
{
    public int? Seed { get; init; }
    public StoragePaths? Storage { get; init; }
    public bool LogEnabled { get; init; }
    public TextWriter? LogWriter { get; init; }
    /// <summary>
    /// Both size defaults equal ScreenInfo's initial 1280 by 720.
    /// </summary>
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}
