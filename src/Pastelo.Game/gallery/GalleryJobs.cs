using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The gallery's file work, run on a worker so the frame loop goes on: it touches no engine state and
/// brings its log lines back for the main thread to write.
/// </summary>
public static class GalleryJobs
{
    /// <summary>A written file (or null when it was not) and what happened on the way.</summary>
    public sealed record Result(string? Path, IReadOnlyList<LogLine> Log);

    /// <summary>The picture under the first free name of its key.</summary>
    public static Task<Result> SavePicture(byte[] rgba, int width, int height, string folder, string key) => Task.Run(() =>
    {
        var log = NewLog();
        var path = GalleryFiles.SaveNew(folder, key, Png.Encode(rgba, width, height), ".png", log);
        if (path is not null) log.Info($"Picture saved to {path}");
        return new Result(path, log.Lines.ToList());
    });

    /// <summary>The printable page of a saved picture, beside it.</summary>
    public static Task<Result> SavePage(byte[] rgba, int width, int height, string picture, string title, PaperSize paper, string? font) => Task.Run(() =>
    {
        var log = NewLog();
        string? written = null;
        try
        {
            var pdf = PicturePdf.Page(rgba, width, height, title, paper, font);
            var path = GalleryFiles.Beside(picture, ".pdf");
            if (PicturePdf.WriteNew(path, pdf, log)) written = path;
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException)
        {
            log.Error($"No printable page: the PDF library is not available ({e.Message})");
        }
        return new Result(written, log.Lines.ToList());
    });

    /// <summary>A colouring page (a composed blank outline) under the first free name of the character's pages.</summary>
    public static Task<Result> SaveColouringPage(byte[] rgba, int width, int height, string folder, string name, PaperSize paper, string? font) => Task.Run(() =>
    {
        var log = NewLog();
        string? written = null;
        try { written = ColouringPage.Write(rgba, width, height, name, folder, paper, font, log); }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException)
        {
            log.Error($"No colouring page: the PDF library is not available ({e.Message})");
        }
        if (written is not null) log.Info($"Colouring page of {name} saved to {written}");
        return new Result(written, log.Lines.ToList());
    });

    /// <summary>The job's file, with its log lines written to the engine's log; a failed job logs why.</summary>
    public static string? Finish(Task<Result> job, Log log, EngineObject? context)
    {
        var result = job.IsCompletedSuccessfully ? job.Result
            : new Result(null, [new LogLine(LogLevel.Error, $"The gallery save failed: {job.Exception?.GetBaseException().Message}", null)]);
        foreach (var line in result.Log)
        {
            if (line.Level == LogLevel.Error) log.Error(line.Message, context);
            else if (line.Level == LogLevel.Warning) log.Warning(line.Message, context);
            else log.Info(line.Message, context);
        }
        return result.Path;
    }

    private static Log NewLog()
    {
        var log = new Log();
        log.Capture();
        return log;
    }
}
