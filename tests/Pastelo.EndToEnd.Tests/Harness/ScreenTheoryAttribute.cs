namespace Pastelo.EndToEnd.Tests.Harness;

/// <summary>A table of cases that needs the virtual screen tools; skipped like <see cref="ScreenFactAttribute"/>.</summary>
public sealed class ScreenTheoryAttribute : TheoryAttribute
{
    public ScreenTheoryAttribute()
    {
        if (DesktopTools.SkipReason() is { } reason) Skip = reason;
    }
}
