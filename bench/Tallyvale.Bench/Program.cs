using BenchmarkDotNet.Running;

namespace Tallyvale.Bench;

public static class Program
{
    /// <summary>Runs the BenchmarkDotNet suites; pass a filter such as --filter *Frame*.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
