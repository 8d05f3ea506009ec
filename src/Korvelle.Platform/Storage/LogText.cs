using System.Runtime.CompilerServices;

namespace Korvelle.Platform.Storage;

/// <summary>
/// A log message written as an interpolated string, put together in a pooled buffer rather than a new string: the game
/// logs during play (a spring giving way, a level closing), and a line must not leave garbage behind.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogText
{
    DefaultInterpolatedStringHandler _text;

    public LogText(int literalLength, int formattedCount) => _text = new DefaultInterpolatedStringHandler(literalLength, formattedCount);

    public void AppendLiteral(string value) => _text.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => _text.AppendFormatted(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => _text.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value) => _text.AppendFormatted(value);
    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    internal readonly ReadOnlySpan<char> text => _text.Text;

    /// <summary>Hands the buffer back to the pool; the message is gone after this.</summary>
    internal void Clear() => _text.Clear();
}
