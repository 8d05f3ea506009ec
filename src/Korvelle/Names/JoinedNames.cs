using System.Collections.Concurrent;

namespace Korvelle.Names;

/// <summary>
/// Names and resource paths made of a prefix and a number or a word ("Step3", "cube50", the selected skin's path),
/// each joined once and kept: pieces and cubes are instantiated all through a level, and joining their strings anew
/// each time was garbage made in the middle of play. The keys come from the content (piece numbers, step and cube
/// counts, skin names), so the tables stay small. Shared by every host of the process, hence concurrent.
/// </summary>
public static class JoinedNames
{
    static readonly ConcurrentDictionary<(string prefix, int number), string> Numbered = new();
    static readonly ConcurrentDictionary<(string prefix, string word), string> Worded = new();

    public static string Of(string prefix, int number) =>
        Numbered.GetOrAdd((prefix, number), static key => key.prefix + key.number);

    public static string Of(string prefix, string word) =>
        Worded.GetOrAdd((prefix, word), static key => key.prefix + key.word);
}
