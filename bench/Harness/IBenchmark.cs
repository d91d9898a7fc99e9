namespace Skitter.Bench;

/// <summary>
/// One benchmark. The harness finds every non-abstract class implementing this in the bench
/// assembly, so a new benchmark is just a new file: no list to keep up to date.
/// </summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line ("frame-overhead", "routines").</summary>
    string Name { get; }

    void Run(BenchOutput o);
}
