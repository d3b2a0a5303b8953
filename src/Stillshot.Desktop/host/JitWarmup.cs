using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// Compiles the game's code on worker threads while start-up runs, so the first match does not stop to compile
/// it: a cold first match load spent about 50 ms of its frame in the compiler. Every non-generic method of the
/// given assemblies is prepared, and beside that a throwaway world of its own steps a few falling shapes and a
/// ragdoll, which compiles the physics step's generic code (a first step otherwise stopped ~15 ms to compile). The
/// published build is compiled ahead already; there a prepare finds the code and costs little.
/// STILLSHOT_JIT_WARMUP=0 turns it off, to measure without it.
/// </summary>
sealed class JitWarmup
{
    const int MaxThreads = 4;
    readonly Thread thread;
    readonly Assembly[] assemblies;
    int methods, failed;
    long ticks;
    string? physicsFault;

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
                + (physicsFault != null ? $"; the physics warm-up stopped early: {physicsFault}" : "")
            : $"compiling ahead still runs after {limit.TotalMilliseconds:0} ms; play starts without waiting for it";
        log.Info(how);
    }

    void Run()
    {
        long start = Stopwatch.GetTimestamp();
        // The physics step is the first frame's largest compile; it runs beside the rest rather than after it.
        var physics = Task.Run(ExercisePhysics);
        var handles = new List<RuntimeMethodHandle>(8192);
        foreach (var a in assemblies) Collect(a, handles);
        methods = handles.Count;
        Parallel.ForEach(handles, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2 - 1, 1, MaxThreads - 1) }, h =>
        {
            try { RuntimeHelpers.PrepareMethod(h); }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidProgramException
                or MissingMethodException or FileNotFoundException or NotSupportedException or InvalidOperationException)
            {
                // A method the runtime will not compile on its own (a missing optional dependency): its first call says so.
                Interlocked.Increment(ref failed);
            }
        });
        // Only a head start: whatever goes wrong here, the game compiles the same code when it first runs it.
        try { physics.Wait(); }
        catch (AggregateException e) { physicsFault = e.InnerException?.Message ?? e.Message; }
        ticks = Stopwatch.GetTimestamp() - start;
    }

    /// <summary>A private engine (no scene, no game) whose bodies touch, rest, fall as a ragdoll and are queried.</summary>
    static void ExercisePhysics()
    {
        var engine = new Engine(new VirtualClock(new DateTime(2026, 1, 1)));
        var host = new HeadlessHost(engine);
        var floor = engine.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        for (int i = 0; i < 3; i++)
        {
            var o = engine.CreateObject("body");
            o.Transform.Position = new Vector3(i * 2, 1 + i, 0);
            if (i == 0) o.AddComponent<BoxCollider>();
            else if (i == 1) o.AddComponent<SphereCollider>();
            else o.AddComponent<CapsuleCollider>();
            o.AddComponent<Rigidbody>();
        }
        // A fast swept body (a thrown or launched object) takes the swept-contact path.
        var fast = engine.CreateObject("fast");
        fast.Transform.Position = new Vector3(0, 0.5f, -5);
        fast.AddComponent<SphereCollider>().Radius = 0.1f;
        var fastBody = fast.AddComponent<Rigidbody>();
        fastBody.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        fastBody.AddForce(new Vector3(0, 0, 60), ForceMode.VelocityChange);
        var trigger = engine.CreateObject("trigger");
        trigger.AddComponent<SphereCollider>().IsTrigger = true;
        trigger.AddComponent<Rigidbody>().IsKinematic = true;
        var root = engine.CreateObject("ragdoll");
        root.Transform.Position = new Vector3(-3, 0, 0);
        var ragdoll = RagdollBuilder.BuildHumanoid(root);
        host.Frames(10);
        ragdoll.SetRagdoll(true);
        ragdoll.Bones[0].AddForce(new Vector3(0, 0, 100), ForceMode.Impulse);
        host.Frames(60);
        var hits = new List<RaycastHit>();
        engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _);
        engine.Physics.RaycastAll(new Vector3(-10, 0.5f, 0), Vector3.UnitX, hits);
        engine.Physics.OverlapSphere(Vector3.Zero, 3, new List<Collider>());
        // Bodies, joints and contacts leaving the world, as at a death or a match's end.
        root.Destroy();
        fast.Destroy();
        host.Frames(2);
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
