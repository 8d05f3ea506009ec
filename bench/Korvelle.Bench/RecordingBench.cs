using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvelle.Platform.Input;
using Korvelle.Platform.Replays;

namespace Korvelle.Bench;

/// <summary>
/// Recording one frame of a run: a steering finger that moves every frame, written into the recording's buffer.
/// Targets: well under a microsecond, 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class RecordingBench
{
    readonly InputFrameWriter _writer = new();
    InputFrame _frame = new() { windowSize = new Vector2(540, 960) };
    float _x = 200f;

    [Benchmark]
    public void RecordFrame()
    {
        // A run is far shorter than the buffer; starting over keeps the measurement to the write itself.
        if (_writer.written.Length > 1 << 17) _writer.Clear();
        _x = _x > 400f ? 200f : _x + 1.5f;
        _frame.touchPointCount = 0;
        _frame.AddTouchPoint(0, new Vector2(_x, 750f));
        _writer.Write(1f / 60f, _frame);
    }
}
