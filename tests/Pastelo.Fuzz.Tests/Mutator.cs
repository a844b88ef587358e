/*
 * Derives new inputs from a given one through two entry points that share one random stream. Bytes
 * edits raw bytes; Json edits tokens found by a regular expression and may hand its result on to
 * Bytes. Each draw advances the stream, so a result depends on the seed and on the calls made
 * before it, and adding or reordering a draw changes the inputs that follow. The caller's array is
 * left unchanged.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Pastelo.Fuzz;

/// <summary>
/// Seeded mutations of a seed input: bit flips, boundary numbers, cut, repeated and spliced spans, and for
/// text formats replaced tokens. The same seed gives the same inputs on every machine, so a failure can be
/// replayed from its number.
/// </summary>
public sealed partial class Mutator(int seed)
{
    private readonly Random _random = new(seed);

    /// <summary>
    /// Written as four bytes over the input. The values sit near powers of two and the int limits,
    /// where range checks and size products break: 1 &lt;&lt; 28 times 16 is 2^32, which wraps to 0
    /// in 32 bits.
    /// </summary>
    private static readonly int[] Boundaries = [0, 1, -1, 2, 127, 128, 255, 256, 4095, 4096, 4097, 16384, 65535, 65536, int.MaxValue, int.MinValue, 0x7FFFFFF0, 1 << 28];
    /// <summary>
    /// Raw JSON text, quotes included, put in place of a token as it stands. 1e400 is beyond a
    /// double, and 2147483648 is one above int.MaxValue.
    /// </summary>
    private static readonly string[] JsonValues =
    [
        "1e400", "-1e400", "1e-400", "0", "-1", "4097", "99999999999", "2147483648", "0.5", "true", "null", "[]", "{}", "[[[[[[[[]]]]]]]]",
        "\"\"", "\"../../../outside/Evil\"", "\"/etc/passwd\"", "\"a\\u0000b\"", "\"config\"", "\"crash\"", "\"..\"", "\".\"",
        "\"Cat_Head\"", "\"Cat_Head.png\"", "\"x.png\"", LoneSurrogate, "{\"a\": 1, \"a\": 2}", "[1, 2, 3]", "\"" + new string('x', 300) + "\"",
    ];

    /// <summary>
    /// Shares the mutations' stream, so a test's own choices, such as which seed to take, replay
    /// with them.
    /// </summary>
    public int Next(int max) => _random.Next(max);

    /// <summary>One to four byte-level changes; <paramref name="pool"/> gives spans to splice in.</summary>
    public byte[] Bytes(byte[] input, IReadOnlyList<byte[]> pool)
    {
        var b = new List<byte>(input);
        int changes = 1 + _random.Next(4);
        for (int n = 0; n < changes; n++)
        {
            // Insertions land before an existing byte, or at 0 when the list is empty.
            int at = b.Count == 0 ? 0 : _random.Next(b.Count);
            // A case whose guard fails falls to default, so an input that has become empty can
            // grow again.
            switch (_random.Next(9))
            {
                case 0 when b.Count > 0: b[at] ^= (byte)(1 << _random.Next(8)); break;
                case 1 when b.Count > 0: b[at] = (byte)_random.Next(256); break;
                case 2 when b.Count > 0: b[at] = (byte)(_random.Next(2) == 0 ? 0 : 0xFF); break;
                case 3:
                    var v = BitConverter.GetBytes(Boundaries[_random.Next(Boundaries.Length)]);
                    // Reversing covers formats of either byte order: 00 10 00 00 becomes 00 00 10
                    // 00.
                    if (_random.Next(2) == 0) Array.Reverse(v);
                    for (int i = 0; i < 4 && at + i < b.Count; i++) b[at + i] = v[i];
                    break;
                case 4 when b.Count > 1: b.RemoveRange(at, Math.Min(b.Count - at, 1 + _random.Next(16))); break;
                case 5 when b.Count > 1:
                    int from = _random.Next(b.Count), len = Math.Min(b.Count - from, 1 + _random.Next(64));
                    // GetRange copies the span first, so the list can be inserted into itself.
                    b.InsertRange(at, b.GetRange(from, len));
                    break;
                case 6 when pool.Count > 0:
                    var other = pool[_random.Next(pool.Count)];
                    // Leaves the switch, not the loop: this change is spent without effect.
                    if (other.Length == 0) break;
                    int start = _random.Next(other.Length), count = Math.Min(other.Length - start, 1 + _random.Next(128));
                    b.InsertRange(at, other.AsSpan(start, count).ToArray());
                    break;
                case 7 when b.Count > 0: b.RemoveRange(at, b.Count - at); break;
                default:
                    var noise = new byte[1 + _random.Next(8)];
                    _random.NextBytes(noise);
                    b.InsertRange(at, noise);
                    break;
            }
        }
        return b.ToArray();
    }

    /// <summary>
    /// Draws before looking at the flag, so both settings use up one number here.
    /// </summary>
    private string Value(bool loneSurrogates)
    {
        var v = JsonValues[_random.Next(JsonValues.Length)];
        return !loneSurrogates && v == LoneSurrogate ? "\"x\"" : v;
    }

    /// <summary>
    /// Holds the escape as ASCII characters. A real lone surrogate would become U+FFFD when the
    /// text is encoded as UTF-8.
    /// </summary>
    private const string LoneSurrogate = "\"\\ud800\"";

    /// <summary>
    /// Strings include property names, and only opening brackets match, so replacing or dropping
    /// one leaves its closing partner unbalanced.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"|-?[0-9][0-9.eE+-]*|true|false|null|[\\[{]")]
    private static partial Regex Token();

    /// <summary>Replaces, repeats or drops JSON tokens; half the time followed by a few byte-level changes.</summary>
    /// <param name="loneSurrogates">Whether to write a lone UTF-16 surrogate escape ("\ud800").</param>
    public byte[] Json(byte[] input, IReadOnlyList<byte[]> pool, bool loneSurrogates = true)
    {
        var text = Encoding.UTF8.GetString(input);
        var tokens = Token().Matches(text);
        // Text without a token, such as an empty input, is mutated from its original bytes.
        if (tokens.Count == 0) return Bytes(input, pool);
        int changes = 1 + _random.Next(3);
        for (int n = 0; n < changes; n++)
        {
            // Each edit shifts the positions after it, so tokens are matched again. Dropping the
            // only token of "{}" leaves "}", which has none.
            tokens = Token().Matches(text);
            if (tokens.Count == 0) break;
            var t = tokens[_random.Next(tokens.Count)];
            // One time in four repeats the token, one in four drops it, otherwise replaces it.
            // Repeating the 1 in {"a": 1} gives {"a": 1, 1}.
            text = _random.Next(4) switch
            {
                0 => text[..t.Index] + t.Value + ", " + t.Value + text[(t.Index + t.Length)..],
                1 => text[..t.Index] + text[(t.Index + t.Length)..],
                _ => text[..t.Index] + Value(loneSurrogates) + text[(t.Index + t.Length)..],
            };
        }
        var bytes = Encoding.UTF8.GetBytes(text);
        return _random.Next(2) == 0 ? bytes : Bytes(bytes, pool);
    }
}
