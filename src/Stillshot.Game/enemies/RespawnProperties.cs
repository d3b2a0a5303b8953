using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>One kind of soldier a respawn machine may summon, and its chance in percent.</summary>
public sealed class RespawnProperties
{
    /// <summary>A roll r from 0 to 99 passes when r is at most this: 0 gives 1 in 100, 99 always passes, negative never.</summary>
    public int Chances;
    /// <summary>A soldier template; its name identifies its copies in the pool.</summary>
    public Template? Respawnable;
}
