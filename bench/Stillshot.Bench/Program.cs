/*
 * Times one benchmark, looked up by name in the catalogue. Setup and the warm-up iterations run
 * first, then each Iterate is timed on its own while allocated bytes are counted over the whole
 * timed loop. Exit code 2 means the arguments named no valid run.
 */
using System.Diagnostics;
using System.Text.Json;
using Stillshot.Bench;

// Runs one named benchmark after a warm-up and prints one JSON line:
// name, iterations, medianMs, p99Ms, allocatedBytesPerIteration, plus the benchmark's own figures.
var all = BenchmarkCatalog.All;
Stillshot.Platform.PhysicsWorld.SetWorkerThreads(Stillshot.Platform.PhysicsWorld.DefaultWorkerThreads);
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine("usage: Stillshot.Bench NAME [--iterations N] | --list");
    return args.Length == 0 ? 2 : 0;
}
if (args[0] == "--list")
{
    foreach (var b in all) Console.WriteLine(b.Name);
    return 0;
}
var bench = all.FirstOrDefault(b => b.Name == args[0]);
if (bench == null)
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'; --list shows the names");
    return 2;
}
int iterations = bench.DefaultIterations;
for (int i = 1; i < args.Length; i++)
{
    // The ++i steps onto the value, so a bad number is itself named in the error, while a trailing
    // --iterations is named as the option.
    if (args[i] == "--iterations" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) iterations = n;
    else { Console.Error.WriteLine($"unknown or malformed option '{args[i]}'"); return 2; }
}

bench.Setup();
for (int i = 0; i < bench.WarmupIterations; i++) bench.Iterate();
// Made before the allocation count starts, so the array is not charged to the benchmark.
var times = new double[iterations];
long allocBefore = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < iterations; i++)
{
    long t0 = Stopwatch.GetTimestamp();
    bench.Iterate();
    times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
}
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
// Percentiles are picked by index: with 50 iterations the median is times[25] and p99 is
// ceil(49.5) - 1 = 49, the slowest.
Array.Sort(times);
var result = new Dictionary<string, object>
{
    ["name"] = bench.Name,
    ["iterations"] = iterations,
    ["medianMs"] = Math.Round(times[iterations / 2], 4),
    ["p99Ms"] = Math.Round(times[Math.Min(iterations - 1, (int)Math.Ceiling(iterations * 0.99) - 1)], 4),
    ["allocatedBytesPerIteration"] = Math.Round((double)allocated / iterations, 2),
};
foreach (var kv in bench.Figures()) result[kv.Key] = kv.Value;
Console.WriteLine(JsonSerializer.Serialize(result));
return 0;
