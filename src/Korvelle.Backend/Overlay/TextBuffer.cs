using System.Runtime.InteropServices;
using System.Text;

namespace Korvelle.Backend.Overlay;

/// <summary>
/// A widget's text as NUL-terminated UTF-8 lines in native memory, re-encoded only when the text changes, so drawing
/// and measuring it every frame allocates nothing.
/// </summary>
internal sealed unsafe class TextBuffer : IDisposable
{
    byte* _bytes;
    int _capacity;
    int[] _lineStarts = new int[4];
    string _source = "";

    public int lineCount { get; private set; }

    public sbyte* Line(int index) => (sbyte*)(_bytes + _lineStarts[index]);

    /// <summary>Takes <paramref name="text"/> if it differs from what the buffer holds.</summary>
    public void Set(string text)
    {
        if (_bytes != null && string.Equals(text, _source, StringComparison.Ordinal)) return;
        _source = text;
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _capacity)
        {
            NativeMemory.Free(_bytes);
            _capacity = Math.Max(needed, 64);
            _bytes = (byte*)NativeMemory.Alloc((nuint)_capacity);
        }
        int length = Encoding.UTF8.GetBytes(text, new Span<byte>(_bytes, _capacity - 1));
        _bytes[length] = 0;
        lineCount = 0;
        AddLine(0);
        for (int i = 0; i < length; i++)
        {
            if (_bytes[i] != (byte)'\n') continue;
            _bytes[i] = 0;
            AddLine(i + 1);
        }
    }

    void AddLine(int start)
    {
        if (lineCount == _lineStarts.Length) Array.Resize(ref _lineStarts, lineCount * 2);
        _lineStarts[lineCount++] = start;
    }

    public void Dispose()
    {
        NativeMemory.Free(_bytes);
        _bytes = null;
        _capacity = 0;
    }
}
