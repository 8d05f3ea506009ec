using BenchmarkDotNet.Running;

namespace Korvelle.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Korvelle.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
