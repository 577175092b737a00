using BenchmarkDotNet.Running;

namespace Deepdrill.Bench;

public static class Program
{
    /// <summary>dotnet run -c Release --project bench/Deepdrill.Bench -- --filter '*'</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
