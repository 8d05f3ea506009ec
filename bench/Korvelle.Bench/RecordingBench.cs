using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvelle.Platform.Input;
using Korvelle.Platform.Replays;
using Korvelle.Replays;

namespace Korvelle.Bench;

/// <summary>
/// A run's recording, frame by frame: the input written into the recording's buffer (a steering finger that moves
/// every frame), and the play's fingerprint taken after every frame, on <see cref="RunningFrameBench"/>'s running level
/// with a 20-cube tower. Targets: together well under 1 % of that frame, 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class RecordingBench
{
    readonly InputFrameWriter _writer = new();
    InputFrame _frame = new() { windowSize = new Vector2(540, 960) };
    float _x = 200f;
    readonly RunningFrameBench _running = new();
    int _frames;

    [GlobalSetup(Target = nameof(FrameState))]
    public void SetupRunningLevel() => _running.Setup();

    [GlobalCleanup(Target = nameof(FrameState))]
    public void CleanupRunningLevel() => _running.Cleanup();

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

    [Benchmark]
    public uint FrameState() => RunRecorder.FrameState(_running.host, ++_frames);
}
