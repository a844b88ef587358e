namespace Wemble.Pastelo2;

/// <summary>A page size in PDF points (1/72 inch).</summary>
public readonly record struct PaperSize(string Name, float Width, float Height)
{
    public static readonly PaperSize A4 = new("A4", 595.28f, 841.89f);
    public static readonly PaperSize Letter = new("Letter", 612f, 792f);

    // Where Letter is the household paper; everywhere else A4.
    private static readonly HashSet<string> LetterTerritories = new(StringComparer.OrdinalIgnoreCase)
    {
        "US", "CA", "MX", "PH", "CL", "CO", "VE", "CR", "GT", "PA", "SV", "DO", "PR", "NI", "BZ",
    };

    /// <summary>From a POSIX locale such as "en_US.UTF-8" or "fr_CA@euro"; A4 when it names no territory.</summary>
    public static PaperSize ForLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return A4;
        var s = locale;
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        int sep = s.IndexOfAny(['_', '-']);
        if (sep < 0 || sep == s.Length - 1) return A4;
        return LetterTerritories.Contains(s[(sep + 1)..]) ? Letter : A4;
    }

    /// <summary>The user's paper: LC_ALL, then LC_PAPER, then LANG, as the C library reads them.</summary>
    public static PaperSize ForUser()
    {
        foreach (var v in new[] { "LC_ALL", "LC_PAPER", "LANG" })
            if (Environment.GetEnvironmentVariable(v) is { Length: > 0 } value) return ForLocale(value);
        return A4;
    }
}
