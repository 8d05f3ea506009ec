/*
 * Measures what a headless frame costs when 500 objects each run one trivial update: Setup builds
 * and warms up the scene, and the benchmark then runs one frame per call on that same host.
 */
using BenchmarkDotNet.Attributes;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Bench;

/// <summary>An idle headless frame of 500 objects with one behaviour each. Target: 0 bytes allocated per frame.</summary>
[MemoryDiagnoser]
public class IdleFrameBench
{
    sealed class Idle : Behaviour
    {
        public int ticks;
        public override void Update() => ticks++;
    }

    TemporaryHeadlessHost _bench = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new TemporaryHeadlessHost(keepLogLines: false, build: scene =>
        {
            for (int i = 0; i < 500; i++)
            {
                var o = new SceneObject($"idle{i}");
                o.AddComponent<Idle>();
                scene.Add(o);
            }
        });
        // Gets start-up work out of the way, so that the measured frames show only the steady
        // state.
        _bench.host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark]
    public void IdleFrame() => _bench.host.RunOneFrame(HeadlessHost.FrameSeconds);
}
