/*
 * Finds the benchmark classes by reflection and runs them in-process, with no benchmark runner and
 * no timing. With creates an instance, calls its setup methods, hands it to the test and then
 * calls its cleanup methods. Two further tests check that particular benchmarks do the work they
 * claim to measure.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Korvelle.Bench;
using Korvelle.Platform.Overlay;

namespace Korvelle.Tests.Bench;

/// <summary>Every benchmark runs a few times as it would under the benchmark runner, so a broken one fails here.</summary>
public class BenchmarkRunsTests
{
    /// <summary>
    /// Passes type names, which the theory looks up again with Single, so two types in the assembly
    /// with one name would fail there.
    /// </summary>
    public static TheoryData<string> Benchmarks => new(
        typeof(IdleFrameBench).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() != null))
            .Select(t => t.Name));

    /// <summary>
    /// Cleanup sits in a finally, so a failed assertion still releases what setup made. A setup
    /// that throws never reaches it.
    /// </summary>
    static void With(Type type, Action<object> afterSetup)
    {
        var bench = Activator.CreateInstance(type)!;
        Marked<GlobalSetupAttribute>(type).ForEach(m => m.Invoke(bench, null));
        try { afterSetup(bench); }
        finally { Marked<GlobalCleanupAttribute>(type).ForEach(m => m.Invoke(bench, null)); }
    }

    static List<MethodInfo> Marked<T>(Type type) where T : Attribute => type.GetMethods().Where(m => m.GetCustomAttribute<T>() != null).ToList();

    [Theory]
    [MemberData(nameof(Benchmarks))]
    public void Each_benchmark_sets_up_runs_and_cleans_up(string name)
    {
        var type = typeof(IdleFrameBench).Assembly.GetTypes().Single(t => t.Name == name);
        var methods = Marked<BenchmarkAttribute>(type);
        Assert.NotEmpty(methods);
        With(type, bench =>
        {
            // Three rounds on one instance also catch a benchmark that works only the first time
            // after setup.
            foreach (var m in methods)
                for (int i = 0; i < 3; i++) m.Invoke(bench, null);
        });
    }

    [Fact]
    public void The_overlay_benchmarks_drag_presses_a_control()
    {
        With(typeof(OverlayInputBench), bench =>
        {
            var run = (OverlayInputBench)bench;
            run.FrameWithOverlayAndDrag();
            var panels = Enumerable.Range(0, 20).Select(i => run.scene.Find($"panel{i}")!.GetComponent<Button>()!);
            Assert.Contains(panels, b => b.isPressed);
        });
    }

    [Fact]
    public void The_bare_jitter_world_steps_the_games_bodies_and_springs()
    {
        using var pair = new SimulationPair();
        var (game, bare) = pair.Run(30);
        Assert.True(game > 0 && bare > 0);
        var (bodies, awake, contacts, springs) = pair.GameCounts;
        var copy = pair.BareCounts;
        Assert.Equal((bodies, awake, springs), (copy.bodies, copy.awake, copy.springs));
        Assert.True(springs >= 19, $"the 20-cube column has {springs} springs");
        // Bodies, awake bodies and springs must match exactly, but contacts may differ by up to
        // three either way.
        Assert.InRange(copy.contacts, contacts - 3, contacts + 3);
    }
}
