using System.Reflection;

namespace Stillshot.Platform;

/// <summary>
/// A component with frame callbacks, timed sequences and delayed calls. Only the callbacks a subclass
/// overrides are registered with the frame loop, so an idle behaviour costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started;
    internal bool InFrameList;
    internal bool InStepList;
    internal bool InFirstFrameList;
    internal BehaviourTraits Traits = null!;
    Dictionary<string, Action>? delayedTargets;

    /// <summary>Once, before the first <see cref="OnFrame"/> or <see cref="OnPhysicsStep"/>.</summary>
    protected internal virtual void OnFirstFrame() { }
    /// <summary>Every frame, after the physics steps. <see cref="GameTime.DeltaTime"/> is the frame's game delta.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Every physics step, before the world steps. <see cref="GameTime.DeltaTime"/> is the fixed step length.</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>A trigger collider of this object or the other started touching <paramref name="other"/>; once per new pair.</summary>
    protected internal virtual void OnTrigger(Collider other) { }
    /// <summary>A solid contact with another collider started; once per new pair. The record is valid only during the call.</summary>
    protected internal virtual void OnCollision(Collision contact) { }

    /// <summary>Starts a timed sequence: it runs to its first wait inside this call, then resumes as its waits say.</summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> routine) => Engine.Sequences.Start(this, routine);

    /// <summary>Stops a sequence; a stopped sequence never resumes. Stale or empty handles are ignored.</summary>
    public void StopSequence(SequenceHandle handle) => Engine.Sequences.Stop(handle);
    /// <summary>Stops every sequence this behaviour started; deactivation and destruction do this too.</summary>
    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Runs the parameterless method <paramref name="methodName"/> of this behaviour after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.DelayedCalls.Schedule(this, methodName, ResolveDelayed(methodName), delay);
    /// <summary>
    /// Finds <paramref name="methodName"/> for <see cref="Invoke"/> now (at load), so its first delayed call in play
    /// makes nothing: the lookup table and the method's delegate are made here.
    /// </summary>
    protected void PrepareInvoke(string methodName) => ResolveDelayed(methodName);
    /// <summary>Cancels the pending delayed calls of <paramref name="methodName"/> on this behaviour.</summary>
    public void CancelInvoke(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);
    /// <summary>Cancels every pending delayed call on this behaviour.</summary>
    public void CancelInvoke() => Engine.DelayedCalls.CancelAll(this);
    /// <summary>True while a delayed call of <paramref name="methodName"/> on this behaviour is pending.</summary>
    public bool IsInvoking(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);

    Action ResolveDelayed(string name)
    {
        delayedTargets ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (delayedTargets.TryGetValue(name, out var a)) return a;
        var m = FindMethod(GetType(), name)
            ?? throw new MissingMethodException($"{GetType().Name} has no parameterless method '{name}' for a delayed call.");
        a = (Action)Delegate.CreateDelegate(typeof(Action), this, m);
        delayedTargets[name] = a;
        return a;
    }

    static MethodInfo? FindMethod(Type t, string name)
    {
        for (var type = t; type != null; type = type.BaseType)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }
}

/// <summary>Which frame-loop callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTraits
{
    static readonly Dictionary<Type, BehaviourTraits> TraitCache = new();
    public bool Frame, Step;

    public static BehaviourTraits Of(Type t)
    {
        lock (TraitCache)
        {
            if (TraitCache.TryGetValue(t, out var tr)) return tr;
            tr = new BehaviourTraits { Frame = Overrides(t, nameof(Behaviour.OnFrame)), Step = Overrides(t, nameof(Behaviour.OnPhysicsStep)) };
            TraitCache[t] = tr;
            return tr;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
