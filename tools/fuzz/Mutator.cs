/*
 * Makes a repeatable series of damaged inputs from a set of samples. Next copies a random sample
 * into a list, and Mutate damages that copy in place one to four times, each step working on the
 * result of the last. Every choice is drawn from one Random, so adding or reordering a draw
 * changes what a given seed produces. An instance is not safe to share between threads.
 */
using System.Text;

namespace Skitter.Fuzz;

/// <summary>
/// Makes damaged variants of real files: bit flips, bytes set at random, cuts, deleted and doubled
/// slices, splices of two files, odd tokens put in (invalid escapes, numbers past every type, deep
/// nesting, stray quotes and braces). A few mutations are stacked on each input.
/// </summary>
internal sealed class Mutator
{
    private static readonly string[] Tokens =
    {
        "\\ud800", "\\udfff", "\\udbff\\u0041", "\\u0000", "\\u", "\\x", "\\", "\"", "{", "}", "[", "]", ",", ":",
        "1e400", "-1e400", "1e-400", "-0", "NaN", "Infinity", "99999999999999999999999", "2147483648", "-2147483649",
        "0.0000001", "1.5", "null", "true", "false", "\"\"", "{}", "[]", "\uFEFF", "\u2028", "é", "\uFFFD", "😀",
        "/*", "*/", "//", ";", "\r\n", "\t", "\"version\"", "\"ints\"", "\"strings\"", "\"Player\"", "\"coin\"",
        "\"bestScore\"", "\"shopItem\"", "\"enemies\"", "\"time\"", "\"position\"", "\"scale\"", "\"ref\"", "\"template\"",
        "\"image\"", "\"components\"", "\"children\"", "\"type\"", "\"clips\"", "\"frames\"", "\"states\"",
    };

    private readonly Random random;
    private readonly byte[][] corpus;

    /// <summary>
    /// The corpus needs at least one entry, or Next indexes past its end; an entry itself may be
    /// empty.
    /// </summary>
    public Mutator(int seed, byte[][] corpus)
    {
        random = new Random(seed);
        this.corpus = corpus;
    }

    public byte[] Next()
    {
        var data = new List<byte>(corpus[random.Next(corpus.Length)]);
        int steps = 1 + random.Next(4);
        for (int s = 0; s < steps; s++) Mutate(data);
        return data.ToArray();
    }

    private void Mutate(List<byte> d)
    {
        int n = d.Count;
        // On an empty list cases 0 to 4 fail their guards and fall to default, which leaves it
        // unchanged. Default also takes the draw of 10.
        switch (random.Next(11))
        {
            case 0 when n > 0: d[random.Next(n)] ^= (byte)(1 << random.Next(8)); break;
            case 1 when n > 0: d[random.Next(n)] = (byte)random.Next(256); break;
            case 2 when n > 0:
            {
                int cut = random.Next(n);   // cut off at a random point
                d.RemoveRange(cut, n - cut);
                break;
            }
            case 3 when n > 0:
            {
                // The length is clamped to the end of the list: with n = 10 and at = 8, at most 2
                // bytes go.
                int at = random.Next(n), len = Math.Min(n - at, 1 + random.Next(64));
                d.RemoveRange(at, len);
                break;
            }
            case 4 when n > 0:
            {
                int at = random.Next(n), len = Math.Min(n - at, 1 + random.Next(256));
                // GetRange copies the slice first, so the insertion point may lie inside it.
                d.InsertRange(random.Next(d.Count + 1), d.GetRange(at, len));
                break;
            }
            case 5:
            {
                var other = corpus[random.Next(corpus.Length)];
                // Next(n) stops at n - 1, so this input loses at least its last byte and a
                // non-empty other gives at least one.
                int cutHere = n == 0 ? 0 : random.Next(n), cutThere = other.Length == 0 ? 0 : random.Next(other.Length);
                d.RemoveRange(cutHere, n - cutHere);
                d.AddRange(other.AsSpan(cutThere).ToArray());
                break;
            }
            // Two labels give token insertion 2 of the 11 draws.
            case 6:
            case 7:
                d.InsertRange(random.Next(n + 1), Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)]));
                break;
            case 8:
            {
                // Half the time the depth is 1 to 40, otherwise 1 to 3000. The brackets are opened
                // but not closed here.
                int depth = 1 + random.Next(random.Next(2) == 0 ? 40 : 3000);
                string open = random.Next(2) == 0 ? "[" : "{\"a\":";
                var nest = new StringBuilder();
                for (int i = 0; i < depth; i++) nest.Append(open);
                d.InsertRange(random.Next(n + 1), Encoding.UTF8.GetBytes(nest.ToString()));
                break;
            }
            // The bound 6 is the length of the string of candidate bytes and must change with it.
            case 9:
            {
                // A long run of one byte: huge strings, huge numbers, long white space.
                byte b = (byte)"a9 \"\\\u0001"[random.Next(6)];
                d.InsertRange(random.Next(n + 1), Enumerable.Repeat(b, 1 + random.Next(5000)));
                break;
            }
            default:
                if (n > 1) d.RemoveRange(0, random.Next(n));   // the start cut off
                break;
        }
    }
}
