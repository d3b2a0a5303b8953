using System.Diagnostics.CodeAnalysis;

namespace Stillshot.Platform;

public sealed partial class Engine
{
    readonly Dictionary<Type, object> systemsByType = new();

    /// <summary>
    /// Adds a system the engine owns for its whole life, found later by its type through <see cref="GetSystem{T}"/>.
    /// A system that is an <see cref="IFrameSystem"/> also runs once per frame, after the frame callbacks and after
    /// every system added before it. The engine adds its own first, in this order: UI, audio, navigation, render
    /// world; a game adds its systems at start-up, before its first scene loads, so the frame order is fixed.
    /// </summary>
    /// <exception cref="InvalidOperationException">A system of the same type is already registered.</exception>
    public T AddSystem<T>(T system) where T : class
    {
        if (!systemsByType.TryAdd(typeof(T), system))
            throw new InvalidOperationException($"the engine already has a {typeof(T).Name} system");
        if (system is IFrameSystem frame) systems.Add(frame);
        return system;
    }

    /// <summary>
    /// Adds a frame callback that is not looked up by type (a test probe, a second instance of a kind); it runs after
    /// every system added before it.
    /// </summary>
    public void AddFrameSystem(IFrameSystem system) => systems.Add(system);

    /// <summary>The system registered as <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">None was registered; the message names the type.</exception>
    public T GetSystem<T>() where T : class
        => TryGetSystem<T>(out var s) ? s : throw new InvalidOperationException($"the engine has no {typeof(T).Name} system");

    /// <summary>The system registered as <typeparamref name="T"/>, or false when there is none.</summary>
    public bool TryGetSystem<T>([NotNullWhen(true)] out T? system) where T : class
    {
        if (systemsByType.TryGetValue(typeof(T), out var s))
        {
            system = (T)s;
            return true;
        }
        system = null;
        return false;
    }

    /// <summary>The frame systems in the order they run each frame (for diagnostics and tests).</summary>
    public IReadOnlyList<IFrameSystem> FrameSystems => systems;
}
