/*
 * Checks how remote configuration ends up in the game's settings at launch, and how the variant
 * manager picks and applies a variant. Launch stores 1 for both values as if left by an earlier
 * run, so a later 0 proves that a default or a fetched value replaced it. The configuration comes
 * from a file beside the settings, or from an https address named in the settings, with the
 * network swapped through GameServices. Files must be written before Launch, and WaitForFetch must
 * run before results are read, since the fetch finishes on another thread and is applied in a
 * frame.
 */
using System.Text;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Services;

public class RemoteConfigTests
{
    /// <summary>A launch whose previous one stored both values as 1, with a remote-config file (or none) beside the settings.</summary>
    private static ServicesDriver Launch(string dir, Action<SettingsStore>? settings = null, INetwork? network = null) =>
        new(dataDir: dir, settings: s =>
        {
            s.SetInt("RewardVideoTest", 1);
            s.SetInt("AdsFrequency", 1);
            // Runs after the two seeds, so a test can replace them; the https test sets
            // RewardVideoTest to 0 this way.
            settings?.Invoke(s);
        }, services: network is null ? null : g => g.Network = network);

    /// <summary>
    /// Derives the path from the same directory that Launch receives, and creates the folder
    /// because no launch has made it yet.
    /// </summary>
    private static string ConfigFile(string dir)
    {
        var config = StoragePaths.ForUser(dir).ConfigDirectory;
        Directory.CreateDirectory(config);
        return Path.Combine(config, RemoteConfig.FileName);
    }

    /// <summary>The fetch runs on a worker thread: frames go on, a little apart in real time, until its result is applied.</summary>
    internal static void WaitForFetch(ServicesDriver d)
    {
        // The deadline is in real time because the worker thread does not follow the host's
        // stepped clock.
        var until = DateTime.UtcNow.AddSeconds(20);
        // Set up by the launch, so a driver must exist before this is called.
        var service = InitializeFirebase_CB.Instance!;
        do
        {
            // Stepping comes before the check because a finished fetch takes effect only when a
            // frame runs.
            d.Host.Step();
            if (service.firebaseInitialized && !service.Fetching) return;
            Thread.Sleep(5);
        } while (DateTime.UtcNow < until);
        Assert.Fail("the remote configuration was not applied within 20 s");
    }

    /// <summary>
    /// The rows show that the text is not simply read as a number: "00" gives 1, although it would
    /// parse as 0, and "7" ends as 2. Names missing from the file give 0 instead of keeping the
    /// stored 1, and an unknown name is ignored even when it holds an array.
    /// </summary>
    [Theory]
    [InlineData("{\"SkipRewardTest\":\"1\",\"AdsFrequency\":\"0\"}", 1, 0)]
    [InlineData("{\"SkipRewardTest\":\"00\",\"AdsFrequency\":\"7\"}", 1, 2)]
    [InlineData("{\"SkipRewardTest\":\"0\",\"AdsFrequency\":\"1\",\"Other\":[1,2]}", 0, 1)]
    [InlineData("{}", 0, 0)]
    public void Values_from_the_file_beside_the_settings_are_copied_into_the_settings(string json, int reward, int ads)
    {
        var dir = EventLogTests.TempDir();
        File.WriteAllText(ConfigFile(dir), json);
        using var d = Launch(dir);
        WaitForFetch(d);
        Assert.Equal(reward, d.E.Settings.GetInt("RewardVideoTest"));
        Assert.Equal(ads, d.E.Settings.GetInt("AdsFrequency"));
        // An empty object and a broken file both give zeros; only the log tells them apart.
        Assert.False(d.E.Log.Contains("Remote configuration not used"));
    }

    /// <summary>
    /// The rows fail in different ways: an unclosed object, an array at the root, a value of the
    /// wrong type, and extreme nesting. The last also carries a valid SkipRewardTest of "1", so the
    /// expected 0 shows that the file is refused as a whole. A stack overflow in .NET would end the
    /// whole test process, not just fail this row.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "bad JSON", "{\"SkipRewardTest\": \"1\"" },
        { "not an object", "[\"1\"]" },
        { "a number, not a string", "{\"SkipRewardTest\": 1}" },
        { "nested 10 000 deep", "{\"SkipRewardTest\":\"1\",\"x\":" + new string('[', 10_000) + new string(']', 10_000) + "}" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_gives_the_defaults_and_a_log_line(string what, string json)
    {
        var dir = EventLogTests.TempDir();
        File.WriteAllText(ConfigFile(dir), json);
        using var d = Launch(dir);
        WaitForFetch(d);
        // Both were 1 before the launch, so a failed read resets them and does not keep the
        // earlier values.
        Assert.Equal(0, d.E.Settings.GetInt("RewardVideoTest"));
        Assert.Equal(0, d.E.Settings.GetInt("AdsFrequency"));
        Assert.True(d.E.Log.Contains("Remote configuration not used"), what);
    }

    [Fact]
    public void A_file_of_a_hundred_megabytes_is_refused_unread()
    {
        var dir = EventLogTests.TempDir();
        // SetLength gives the file its size without writing any content, and the inner using
        // closes it before the launch opens it.
        using (var f = File.Create(ConfigFile(dir))) f.SetLength(100L * 1024 * 1024);
        using var d = Launch(dir);
        WaitForFetch(d);
        Assert.Equal(0, d.E.Settings.GetInt("RewardVideoTest"));
        // This wording ties the refusal to the size; a parse failure would also have left the
        // setting at 0.
        Assert.True(d.E.Log.Contains("larger than"));
    }

    [Fact]
    public void An_https_address_is_fetched_from_a_local_server()
    {
        using var server = new LocalHttpsServer { Body = Encoding.UTF8.GetBytes("{\"SkipRewardTest\":\"1\",\"AdsFrequency\":\"2\"}") };
        var dir = EventLogTests.TempDir();
        // The file is not read when an address is set.
        File.WriteAllText(ConfigFile(dir), "{\"AdsFrequency\":\"1\"}");
        // Wraps a client that accepts the local server's certificate, and records the addresses
        // asked for.
        var network = new RecordingNetwork(server.TrustingClient());
        // RewardVideoTest starts at 0 here, so the 1 expected below can only have come from the
        // server. AdsFrequency is 1 in the file and 2 on the server, which tells those two sources
        // apart.
        using var d = Launch(dir, s => { s.SetInt("RewardVideoTest", 0); s.SetString(RemoteConfig.UrlSetting, server.Address.ToString()); }, network);
        WaitForFetch(d);
        Assert.Equal(1, d.E.Settings.GetInt("RewardVideoTest"));
        Assert.Equal(2, d.E.Settings.GetInt("AdsFrequency"));
        Assert.Equal("1", InitializeFirebase_CB.Instance!.TestA);
        Assert.Equal([server.Address], network.Requests);
        // Counted at the server as well as in the client, so a hidden second request would show.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void A_server_whose_certificate_is_not_trusted_is_not_used()
    {
        using var server = new LocalHttpsServer { Body = Encoding.UTF8.GetBytes("{\"SkipRewardTest\":\"1\"}") };
        // The real network class does not accept the local server's certificate, so the "1" in the
        // body must not reach the settings.
        using var d = Launch(EventLogTests.TempDir(), s => s.SetString(RemoteConfig.UrlSetting, server.Address.ToString()), new HttpsNetwork());
        WaitForFetch(d);
        Assert.Equal(0, d.E.Settings.GetInt("RewardVideoTest"));
        Assert.True(d.E.Log.Contains("did not answer"));
    }

    /// <summary>
    /// One row each for plain http, a local file, and a relative name with no scheme.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9/remote-config.json")]
    [InlineData("file:///etc/passwd")]
    [InlineData("remote-config.json")]
    public void An_address_that_is_not_https_is_not_even_asked(string address)
    {
        var network = new RecordingNetwork();
        using var d = Launch(EventLogTests.TempDir(), s => s.SetString(RemoteConfig.UrlSetting, address), network);
        WaitForFetch(d);
        Assert.Empty(network.Requests);
        Assert.Equal(0, d.E.Settings.GetInt("RewardVideoTest"));
        Assert.True(d.E.Log.Contains("is not an https address"));
    }

    [Fact]
    public void An_unreachable_address_gives_the_defaults_without_holding_up_a_frame()
    {
        // Nobody listens on port 1 of this machine.
        using var d = Launch(EventLogTests.TempDir(), s => s.SetString(RemoteConfig.UrlSetting, "https://127.0.0.1:1/config.json"), new HttpsNetwork());
        // A refused connection also counts as a finished fetch, so this wait ends and the stored 1
        // gives way to the default.
        WaitForFetch(d);
        Assert.Equal(0, d.E.Settings.GetInt("RewardVideoTest"));
        Assert.True(d.E.Log.Contains("did not answer"));
    }

    [Fact]
    public void Until_the_fetch_completes_the_screens_see_the_last_launchs_values()
    {
        // Stays incomplete until the test sets its result, which holds the fetch open for as long
        // as needed.
        var pending = new TaskCompletionSource<NetworkResponse>();
        var network = new StalledNetwork(pending.Task);
        using var d = Launch(EventLogTests.TempDir(), s => s.SetString(RemoteConfig.UrlSetting, "https://config.example/remote.json"), network);
        long before = d.E.Time.FrameCount;
        d.Host.Step(120);
        // Exactly 120 more frames were counted while the answer was outstanding, so the frame loop
        // does not wait for the network.
        Assert.Equal(before + 120, d.E.Time.FrameCount);
        Assert.True(InitializeFirebase_CB.Instance!.Fetching);
        Assert.Equal(1, d.E.Settings.GetInt("RewardVideoTest"));
        pending.SetResult(new NetworkResponse(true, Encoding.UTF8.GetBytes("{\"SkipRewardTest\":\"0\"}"), null));
        WaitForFetch(d);
        Assert.Equal(0, d.E.Settings.GetInt("RewardVideoTest"));
    }

    [Fact]
    public void Settings_of_the_wrong_type_are_logged_and_the_defaults_used()
    {
        var dir = EventLogTests.TempDir();
        var settings = Path.Combine(StoragePaths.ForUser(dir).ConfigDirectory, "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        // Written by hand because the typed setters could not produce it: a number and a word sit
        // where the other type belongs, and RewardVideoTest is stored as text although it is read
        // as an integer.
        File.WriteAllText(settings, "{\"ints\":{\"RemoteConfigUrl\":5,\"Rated\":\"yes\"},\"strings\":{\"RewardVideoTest\":\"1\",\"Language\":7}}");
        var network = new RecordingNetwork();
        // Launch is not used here, since its seeds would write a proper integer for
        // RewardVideoTest over the bad entry.
        using var d = new ServicesDriver(dataDir: dir, services: g => g.Network = network);
        WaitForFetch(d);
        Assert.Empty(network.Requests);
        Assert.Equal(0, d.E.Settings.GetInt("RewardVideoTest"));
        Assert.Equal("Parents' corner", d.Services.Texts.Get(d.E.Settings, "parents.title"));
        Assert.True(d.E.Log.Contains("wrong type") || d.E.Log.Contains("not a string"));
    }

    /// <summary>
    /// With three variants the valid indexes are 0 to 2. Both -1 and 3 fall back to the first
    /// variant, not the nearest one, so 3 gives v0 and not v2; an empty array gives null.
    /// </summary>
    [Theory]
    [InlineData(3, -1, "v0")]
    [InlineData(3, 1, "v1")]
    [InlineData(3, 3, "v0")]
    [InlineData(0, 0, null)]
    public void The_current_variant_never_throws(int count, int index, string? expected)
    {
        using var d = new ServicesDriver();
        var config = d.E.FindObjectOfType<ConfigurationManager>()!;
        config.testVariant = Enumerable.Range(0, count).Select(i => new TestVariant(configVersion: "v" + i)).ToArray();
        config.variantIndex = index;
        Assert.Equal(expected, config.CurrentVariant?.configVersion);
    }

    [Fact]
    public void Applying_a_variant_tells_the_listeners_and_remembers_it()
    {
        using var d = new ServicesDriver();
        int told = 0;
        EventsManager.onRemoteConfigApplied += () => told++;
        d.E.FindObjectOfType<ConfigurationManager>()!.ApplyVariant(2);
        Assert.Equal(1, told);
        // The variant index is remembered as text, so it has to be read with GetString.
        Assert.Equal("2", d.E.Settings.GetString("ABTestID_ANDROID"));
        Assert.True(d.E.Log.Contains("VARIANT 2 APPLIED"));
    }

    /// <summary>
    /// Hands the same task to any caller and ignores the address, timeout and cancellation, so the
    /// test alone decides when the answer arrives.
    /// </summary>
    private sealed class StalledNetwork(Task<NetworkResponse> answer) : INetwork
    {
        public Task<NetworkResponse> GetAsync(Uri address, TimeSpan timeout, long maxBytes, CancellationToken cancel = default) => answer;
    }
}
