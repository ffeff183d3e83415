using Fathom.Bench.Cloud;

// Each benchmark lives in a folder of its own and is registered here by name.
var benchmarks = new Dictionary<string, Func<string[], Task<int>>>(StringComparer.OrdinalIgnoreCase)
{
    ["balance"] = Fathom.Bench.Balance.BalanceBenchmark.RunAsync,
    ["cloud"] = CloudSaveBenchmark.RunAsync,
    ["rendering"] = Fathom.Bench.Rendering.RenderingBenchmark.RunAsync,
    ["gameplay"] = Fathom.Bench.Gameplay.GameplayFrameBenchmark.RunAsync,
    ["scale-out"] = Fathom.Bench.ScaleOut.ScaleOutBenchmark.RunAsync,
    ["soak"] = Fathom.Bench.Soak.SoakBenchmark.RunAsync,
    ["cold-start"] = Fathom.Bench.ColdStart.ColdStartBenchmark.RunAsync,
    ["windowed"] = Fathom.Bench.ColdStart.WindowedBenchmark.RunAsync,
    // The HTTP side's load client, started by the cloud and scale-out benchmarks in a process of its own.
    [LoadClientProcess.Command] = LoadClientProcess.MainAsync,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"Usage: Fathom.Bench <{string.Join("|", benchmarks.Keys)}> [options]");
    return 2;
}
return await run(args[1..]);
