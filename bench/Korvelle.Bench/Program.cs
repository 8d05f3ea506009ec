using BenchmarkDotNet.Running;

namespace Korvelle.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Korvelle.Bench -- --filter '*'
    // xvfb-run -a dotnet run -c Release --project bench/Korvelle.Bench -- --render [--screenshot FILE]
    // dotnet run -c Release --project bench/Korvelle.Bench -- --simulation
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--render")
        {
            int shot = Array.IndexOf(args, "--screenshot");
            return RenderBench.Run(shot > 0 && shot + 1 < args.Length ? args[shot + 1] : null);
        }
        if (args.Length > 0 && args[0] == "--simulation") return SimulationRatio.Run();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
