using System.Text;

namespace Korvelle.Tests.Robustness;

/// <summary>Seeded damage to a JSON file: the kinds a crash, a bad disk or a hand edit leave behind.</summary>
public static class Mutations
{
    static readonly string[] WrongValues = ["[]", "{}", "\"x\"", "true", "null", "-0", "1.5", "\"\\ud800\"", "1e400", "99999999999999999999", "-2147483649"];

    public static byte[] Mutate(byte[] original, Random rng)
    {
        var text = Encoding.UTF8.GetString(original);
        switch (rng.Next(9))
        {
            case 0: return original[..rng.Next(original.Length)];
            case 1:
            {
                var bytes = (byte[])original.Clone();
                for (int n = rng.Next(1, 8); n > 0; n--) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                return bytes;
            }
            case 2: return Utf8(ReplaceValue(text, rng, "\"\\udc00 lone\""));
            case 3: return Utf8(ReplaceValue(text, rng, WrongValues[rng.Next(WrongValues.Length)]));
            case 4: return Utf8(ReplaceValue(text, rng, rng.Next(2) == 0 ? "1" + new string('9', rng.Next(10, 400)) : "-1e" + rng.Next(20, 999)));
            case 5:
            {
                int depth = rng.Next(20, 5000);
                return Utf8(ReplaceValue(text, rng, new string('[', depth) + new string(']', depth)));
            }
            case 6: return Utf8(text.Insert(rng.Next(text.Length), ((char)rng.Next(0x20, 0x7f)).ToString()));
            case 7: return [];
            default: return [.. Encoding.UTF8.Preamble, .. original[..rng.Next(original.Length)], 0xC3, 0x28];
        }
    }

    static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Replaces the value after a random ':' with <paramref name="value"/>, up to the next ',' or '}' or line end.</summary>
    static string ReplaceValue(string text, Random rng, string value)
    {
        var colons = Enumerable.Range(0, text.Length).Where(i => text[i] == ':').ToArray();
        if (colons.Length == 0) return text + value;
        int start = colons[rng.Next(colons.Length)] + 1;
        int end = text.IndexOfAny([',', '}', '\n'], start);
        if (end < 0) end = text.Length;
        // A value that is itself an object or array is replaced up to its first inner separator: damage, on purpose.
        return text[..start] + " " + value + text[end..];
    }
}
