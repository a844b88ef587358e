using System.Text.Json;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The two remote values, as the service reports them (strings).</summary>
public sealed record RemoteValues(string SkipRewardTest, string AdsFrequency)
{
    public static readonly RemoteValues Defaults = new("0", "0");
}

/// <summary>The values to apply, and why the defaults are used when they are.</summary>
public sealed record RemoteConfigResult(RemoteValues Values, string? Error)
{
    public static RemoteConfigResult Failure(string error) => new(RemoteValues.Defaults, error);
}

/// <summary>Where this launch reads its remote configuration: an https address, a file, or nothing.</summary>
public sealed record RemoteConfigSource(Uri? Address, string? BadAddress, string FilePath);

/// <summary>
/// The remote configuration's stand-in: remote-config.json beside the settings, or the https address
/// in the setting "RemoteConfigUrl", read once per launch off the main thread with a short timeout and
/// a size limit. A missing source gives the defaults quietly; a broken one (bad JSON, too deep, too
/// large, a value that is not a string, an address that is not https or does not answer) gives the
/// defaults and says why.
/// </summary>
public static class RemoteConfig
{
    public const string FileName = "remote-config.json";
    public const string UrlSetting = "RemoteConfigUrl";
    public const long MaxBytes = 64 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(4);
    private const int MaxDepth = 16;

    /// <summary>Read on the main thread: the settings are not shared with the fetch.</summary>
    public static RemoteConfigSource SourceFrom(Engine engine)
    {
        var file = Path.Combine(engine.Storage.ConfigDirectory, FileName);
        var url = engine.Settings.GetString(UrlSetting).Trim();
        if (url.Length == 0) return new RemoteConfigSource(null, null, file);
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps) return new RemoteConfigSource(uri, null, file);
        return new RemoteConfigSource(null, url, file);
    }

    /// <summary>Starts the fetch on a worker thread; the caller applies the result on the main thread.</summary>
    public static Task<RemoteConfigResult> Fetch(RemoteConfigSource source, INetwork network, Log log) => Task.Run(async () =>
    {
        if (source.BadAddress is { } bad) return RemoteConfigResult.Failure($"{UrlSetting} '{bad}' is not an https address");
        if (source.Address is { } address)
        {
            log.Info($"Remote configuration: asking {address}");
            var response = await network.GetAsync(address, Timeout, MaxBytes).ConfigureAwait(false);
            if (!response.Ok) return RemoteConfigResult.Failure($"{address} did not answer: {response.Error}");
            return Parse(response.Body, address.ToString());
        }
        try
        {
            var info = new FileInfo(source.FilePath);
            if (!info.Exists)
            {
                log.Info($"No remote configuration ({source.FilePath} does not exist); using the defaults");
                return new RemoteConfigResult(RemoteValues.Defaults, null);
            }
            if (info.Length > MaxBytes) return RemoteConfigResult.Failure($"{source.FilePath} is larger than {MaxBytes} bytes");
            return Parse(await File.ReadAllBytesAsync(source.FilePath).ConfigureAwait(false), source.FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return RemoteConfigResult.Failure($"{source.FilePath} could not be read: {e.Message}");
        }
    });

    public static RemoteConfigResult Parse(ReadOnlySpan<byte> json, string from)
    {
        if (json.Length > MaxBytes) return RemoteConfigResult.Failure($"{from} is larger than {MaxBytes} bytes");
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Skip });
            using var doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return RemoteConfigResult.Failure($"{from} is not a JSON object");
            string skip = RemoteValues.Defaults.SkipRewardTest, ads = RemoteValues.Defaults.AdsFrequency;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name is not ("SkipRewardTest" or "AdsFrequency")) continue;
                if (p.Value.ValueKind != JsonValueKind.String) return RemoteConfigResult.Failure($"{from}: \"{p.Name}\" is a {p.Value.ValueKind.ToString().ToLowerInvariant()}, not a string");
                if (p.Name == "SkipRewardTest") skip = p.Value.GetString()!; else ads = p.Value.GetString()!;
            }
            return new RemoteConfigResult(new RemoteValues(skip, ads), null);
        }
        // A string that is not UTF-8, or a lone surrogate escape, throws InvalidOperationException when read.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return RemoteConfigResult.Failure($"{from} is not valid JSON: {e.Message}");
        }
    }
}
