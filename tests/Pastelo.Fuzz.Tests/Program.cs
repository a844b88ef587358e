using Wemble.Pastelo2.Content;

namespace Pastelo.Fuzz;

/// <summary>
/// Entry for long runs under AFL through SharpFuzz (see the README's "Fuzzing" section):
/// <c>dotnet Pastelo.Fuzz.Tests.dll png|wav|layer|remote-config|settings|character</c> reads one input per run from standard
/// input ("character" is Cat's character.json in a copy of the content: $PASTELO_CONTENT or the one above).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var name = args.Length > 0 ? args[0] : "";
        using var content = name == "character" ? new ContentCopy() : null;
        Reader? reader = name switch
        {
            "png" => FuzzTargets.Png,
            "wav" => FuzzTargets.Wav,
            "layer" => FuzzTargets.Layer,
            "remote-config" => FuzzTargets.RemoteConfiguration,
            "settings" => FuzzTargets.Settings(Directory.CreateTempSubdirectory("pastelo-fuzz-settings-").FullName),
            "character" => FuzzTargets.Manifest(content!, ContentCopy.Cat + "/" + ContentLoader.CharacterManifest,
                root => ContentLoader.LoadCharacter(root, ContentCopy.Cat)),
            _ => null,
        };
        if (reader is null)
        {
            Console.Error.WriteLine("usage: Pastelo.Fuzz.Tests png|wav|layer|remote-config|settings|character   (one input on standard input, run by afl-fuzz)");
            return 2;
        }
        SharpFuzz.Fuzzer.OutOfProcess.Run(stream =>
        {
            using var ms = new MemoryStream();
            stream.CopyTo(ms);
            try { reader.Read(ms.ToArray()); }
            catch (Exception e) when (reader.Rejection is not null && e.GetType() == reader.Rejection) { }
        });
        return 0;
    }
}
