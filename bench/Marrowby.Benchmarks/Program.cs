/*
 * Runs one of two allocation probes when the first argument asks for it, with defaults for a
 * missing scene or count, and otherwise hands the arguments unchanged to the BenchmarkDotNet
 * switcher.
 */
using BenchmarkDotNet.Running;

namespace Marrowby.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--allocations")
        {
            // A count that is not a whole number makes int.Parse throw before the probe starts.
            Game.FrameAllocationProbe.Run(
                args.Length > 1 ? args[1] : Game.HeadlessFrameBenchmark.EmptyClearing,
                args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 100_000);
            return;
        }

        if (args.Length > 0 && args[0] == "--allocations-by-behaviour")
        {
            Game.FrameAllocationProbe.RunByBehaviour(
                args.Length > 1 ? args[1] : Game.HeadlessFrameBenchmark.BusyLodge,
                args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1200);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
