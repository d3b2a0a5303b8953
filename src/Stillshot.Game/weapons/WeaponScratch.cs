using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Scratch lists for a bullet's turn (its target search and entry ray), shared by every bullet of one engine: nothing
/// runs between a query and the end of its loop, and a list per bullet was made at each bullet's first deflection,
/// hundreds a match. Per engine, as engines in tests run side by side.
/// </summary>
internal sealed class WeaponScratch
{
    public readonly List<Collider> Nearby = new(32);
    public readonly List<RaycastHit> RayHits = new(8);

    public static WeaponScratch Of(Engine engine) => engine.TryGetSystem<WeaponScratch>(out var s) ? s : engine.AddSystem(new WeaponScratch());
}
