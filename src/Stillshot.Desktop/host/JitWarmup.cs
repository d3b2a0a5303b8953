using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Stillshot.Desktop;

/// <summary>
/// Compiles the game's code on worker threads while start-up runs, so the first match does not stop to compile
/// it: a cold first match load spent about 50 ms of its frame in the compiler. Every non-generic method of the
/// given assemblies is prepared (generic instantiations are left to their first call). The published build is
/// compiled ahead already; there a prepare finds the code and costs little. STILLSHOT_JIT_WARMUP=0 turns it off,
/// to measure without it.
/// </summary>
sealed class JitWarmup
{
    const int MaxThreads = 4;
    readonly Thread thread;
    readonly Assembly[] assemblies;
    int methods, failed;
    long ticks;

    JitWarmup(Assembly[] assemblies)
    {
        this.assemblies = assemblies;
        thread = new Thread(Run) { IsBackground = true, Name = "compile ahead", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>Starts compiling the assemblies' methods in the background; null when turned off.</summary>
    public static JitWarmup? Start(params Assembly[] assemblies)
    {
        if (Environment.GetEnvironmentVariable("STILLSHOT_JIT_WARMUP") == "0") return null;
        var w = new JitWarmup(assemblies);
        w.thread.Start();
        return w;
    }

    /// <summary>Waits until every method is compiled (at most <paramref name="limit"/>); one log line says how it went.</summary>
    public void Wait(TimeSpan limit, DesktopLog log)
    {
        var waited = Stopwatch.StartNew();
        bool done = thread.Join(limit);
        string how = done
            ? $"{methods} methods compiled ahead in {ticks * 1000 / Stopwatch.Frequency} ms ({failed} refused), {waited.ElapsedMilliseconds} ms waited"
            : $"compiling ahead still runs after {limit.TotalMilliseconds:0} ms; play starts without waiting for it";
        log.Info(how);
    }

    void Run()
    {
        long start = Stopwatch.GetTimestamp();
        var handles = new List<RuntimeMethodHandle>(8192);
        foreach (var a in assemblies) Collect(a, handles);
        methods = handles.Count;
        Parallel.ForEach(handles, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, MaxThreads) }, h =>
        {
            try { RuntimeHelpers.PrepareMethod(h); }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidProgramException
                or MissingMethodException or FileNotFoundException or NotSupportedException or InvalidOperationException)
            {
                // A method the runtime will not compile on its own (a missing optional dependency): its first call says so.
                Interlocked.Increment(ref failed);
            }
        });
        ticks = Stopwatch.GetTimestamp() - start;
    }

    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    static void Collect(Assembly a, List<RuntimeMethodHandle> into)
    {
        Type?[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var type in types)
        {
            // Open generic types and methods have no code until instantiated.
            if (type == null || type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(Declared))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                into.Add(m.MethodHandle);
            }
            foreach (var c in type.GetConstructors(Declared & ~BindingFlags.Static)) into.Add(c.MethodHandle);
        }
    }
}
