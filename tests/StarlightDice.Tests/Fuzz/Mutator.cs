using System.Globalization;
using System.Text;

namespace StarlightDice.Tests.Fuzz;

/// <summary>
/// Seeded mutations of valid inputs: flipped, dropped, repeated and inserted characters (the grammar's own specials
/// most of all), truncations, splices of two seeds, huge and negative numbers, and arbitrary UTF-16: lone surrogates
/// as characters and as JSON escapes. The same seed makes the same cases,
/// so a failing case is found again from the number in its message.
/// </summary>
public sealed class Mutator(int seed, string specials, params string[] corpus)
{
    private static readonly string[] Numbers = ["0", "-1", "2147483648", "-2147483649", "99999999999999999999", "1e309", "NaN", "0x10", "٣", "1.5"];
    private readonly Random _random = new(seed);

    /// <summary>How many cases a fuzz test runs: <c>STARLIGHTDICE_FUZZ_CASES</c>, 100,000 unless set.</summary>
    public static int Cases => int.TryParse(Environment.GetEnvironmentVariable("STARLIGHTDICE_FUZZ_CASES"), NumberStyles.None,
        CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 100_000;

    public string Next()
    {
        var text = new StringBuilder(corpus[_random.Next(corpus.Length)]);
        var edits = 1 + _random.Next(_random.Next(8) == 0 ? 40 : 4);
        for (var e = 0; e < edits; e++)
        {
            var at = text.Length == 0 ? 0 : _random.Next(text.Length + 1);
            switch (_random.Next(11))
            {
                case 0 when text.Length > 0 && at < text.Length:
                    text[at] = specials[_random.Next(specials.Length)];
                    break;
                case 1:
                    text.Insert(at, specials[_random.Next(specials.Length)]);
                    break;
                case 2 when text.Length > 0:
                    text.Remove(Math.Min(at, text.Length - 1), Math.Min(1 + _random.Next(16), text.Length - Math.Min(at, text.Length - 1)));
                    break;
                case 3 when text.Length > 0:
                {
                    var from = _random.Next(text.Length);
                    var length = Math.Min(1 + _random.Next(32), text.Length - from);
                    text.Insert(at, text.ToString(from, length));
                    break;
                }

                case 4:
                    text.Length = Math.Min(text.Length, at);
                    break;
                case 5:
                {
                    var other = corpus[_random.Next(corpus.Length)];
                    var from = _random.Next(other.Length + 1);
                    text.Insert(at, other.AsSpan(from, Math.Min(other.Length - from, _random.Next(64))));
                    break;
                }

                case 6:
                    text.Insert(at, Numbers[_random.Next(Numbers.Length)]);
                    break;
                case 7 when text.Length > 0 && at < text.Length:
                    text[at] = (char)_random.Next(0, 0x3000);
                    break;
                case 8:
                    text.Insert(at, (char)_random.Next(0xD800, 0xE000));
                    break;
                case 9:
                    text.Insert(at, "\\u" + _random.Next(0xD800, 0xE000).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    if (text.Length > 0 && at < text.Length && char.IsAsciiDigit(text[at]))
                    {
                        text[at] = (char)('0' + _random.Next(10));
                    }

                    break;
            }
        }

        return text.ToString();
    }
}
