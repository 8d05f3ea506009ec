using BenchmarkDotNet.Running;

namespace Korvelle.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Korvelle.Bench -- --filter '*'
    // xvfb-run -a dotnet run -c Release --project bench/Korvelle.Bench -- --render [--screenshot FILE]
    // xvfb-run -a dotnet run -c Release --project bench/Korvelle.Bench -- --render-play [BLOCKS]
    // dotnet run -c Release --project bench/Korvelle.Bench -- --simulation
    // xvfb-run -a dotnet run -c Release --project bench/Korvelle.Bench -- --memory [RUNS] [SECONDS] [GAME_EXECUTABLE]
    // xvfb-run -a dotnet run -c Release --project bench/Korvelle.Bench -- --startup [RUNS] [GAME_EXECUTABLE]
    static readonly string GameExecutable = Path.Combine("src", "Korvelle", "bin", "Release", "net10.0", "korvelle");

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--render")
        {
            int shot = Array.IndexOf(args, "--screenshot");
            return RenderBench.Run(shot > 0 && shot + 1 < args.Length ? args[shot + 1] : null);
        }
        if (args.Length > 0 && args[0] == "--render-play") return PlayingRenderBench.Run(args.Length > 1 ? int.Parse(args[1]) : 10);
        if (args.Length == 2 && args[0] is StartupBench.GameChild or StartupBench.BareChild) return StartupBench.RunChild(args[0], args[1]);
        if (args.Length > 0 && args[0] == "--memory")
            return MemoryBench.Run(args.Length > 1 ? int.Parse(args[1]) : 3, args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 20,
                args.Length > 3 ? args[3] : GameExecutable);
        if (args.Length > 0 && args[0] == "--startup")
            return StartupBench.Run(args.Length > 1 ? int.Parse(args[1]) : 10,
                args.Length > 2 ? args[2] : GameExecutable);
        if (args.Length > 0 && args[0] == "--simulation") return SimulationRatio.Run();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
