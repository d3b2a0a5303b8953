using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The respawn machine: keeps up to RespawnMax + 1 soldiers alive from a pool of five copies per kind, made once on
/// the first frame, summoning at most one per physics step at a random spawn point away from the player. The game's
/// soldier templates are pooled by the engine: their copies were made at load, so making the pool takes them back.
/// </summary>
public class GameMainManager : Behaviour
{
    public Transform[] ResPawnPoint = Array.Empty<Transform>();
    public RespawnProperties[] ResPawn_Enemy = Array.Empty<RespawnProperties>();
    public Transform? Player;
    public int RespawnMax;
    public float PointRange = 5;
    /// <summary>
    /// Game seconds over which the most soldiers alive at once rises from <see cref="FirstAlive"/> to RespawnMax + 1,
    /// so a match opens gently; 0 keeps the full number from the start.
    /// </summary>
    public float RampSeconds;
    /// <summary>Most soldiers alive at once as the match begins, while <see cref="RampSeconds"/> runs.</summary>
    public int FirstAlive = 1;
    float activeSeconds;
    readonly List<SceneObject> AiContainer = new();

    /// <summary>Copies made of each kind.</summary>
    public const int CopiesPerKind = 5;
    /// <summary>Copies this machine makes of each kind: <see cref="CopiesPerKind"/> unless a measuring run asks for more soldiers.</summary>
    public int CopiesEachKind = CopiesPerKind;

    /// <summary>Copies of each kind for a run that keeps <paramref name="alive"/> soldiers alive (null: the game's own rule).</summary>
    public static int CopiesFor(int? alive) => alive is int n and > 0 ? Math.Max(CopiesPerKind, n) : CopiesPerKind;

    /// <summary>Sizes the pool's list while the scene is built, so the first frame's <see cref="CollectPool"/> only fills it.</summary>
    public void ReservePool() => AiContainer.EnsureCapacity(ResPawn_Enemy.Length * CopiesEachKind);

    // Far more than any summon needs: a chance of 0 passes one roll in a hundred.
    const int MaxAttemptsPerStep = 5000;

    bool warnedNoPoints;
    int rollClock;
    bool rollClockStarted;

    /// <summary>The pool, in creation order.</summary>
    public IReadOnlyList<SceneObject> Pool => AiContainer;
    /// <summary>Summons made since the machine started.</summary>
    public int SummonCount { get; private set; }
    /// <summary>Steps in which no summon could succeed and the machine waited for the next step.</summary>
    public int SkippedSteps { get; private set; }

    protected override void OnFirstFrame()
    {
        Player = Engine.FindWithTag(GameTags.Player)?.Transform;
        CollectPool();
    }

    protected override void OnPhysicsStep()
    {
        activeSeconds += Time.DeltaTime;
        if (Alive() <= MostBeyondFirst) RespawnNow_Pool();
    }

    /// <summary>Most soldiers alive beyond the first now: RespawnMax, less while the opening ramp runs.</summary>
    public int MostBeyondFirst
    {
        get
        {
            if (!(RampSeconds > 0) || activeSeconds >= RampSeconds) return RespawnMax;
            int first = Math.Clamp(FirstAlive, 1, RespawnMax + 1);
            int steps = RespawnMax + 1 - first;
            return Math.Min(RespawnMax, first - 1 + (int)((steps + 1) * activeSeconds / RampSeconds));
        }
    }

    /// <summary>Makes <see cref="CopiesEachKind"/> inactive top-level copies of each entry's template, named exactly as the template.</summary>
    public void CollectPool()
    {
        foreach (var entry in ResPawn_Enemy)
        {
            if (entry?.Respawnable == null) continue;
            for (int i = 0; i < CopiesEachKind; i++)
            {
                var copy = Instantiate(entry.Respawnable);
                copy.Name = entry.Respawnable.Name;
                copy.SetActive(false);
                AiContainer.Add(copy);
            }
        }
    }

    /// <summary>Pool members active in the scene (dead soldiers count until they vanish).</summary>
    public int Alive()
    {
        int n = 0;
        for (int i = 0; i < AiContainer.Count; i++)
        {
            var o = AiContainer[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy) n++;
        }
        return n;
    }

    /// <summary>
    /// Summons one soldier: draws kinds by chance until one with a free copy is placed. When no kind can be summoned
    /// at all (or, against all odds, the attempts run out) this step gives up and the next step tries again.
    /// </summary>
    public void RespawnNow_Pool()
    {
        if (!AnySummonable()) { SkippedSteps++; return; }
        var random = Engine.Random;
        for (int attempt = 0; attempt < MaxAttemptsPerStep; attempt++)
        {
            random.InitState(NextRollSeed());
            int i = random.Range(0, ResPawn_Enemy.Length);
            var entry = ResPawn_Enemy[i];
            if (entry?.Respawnable != null && ProbabilityRespawn(entry.Chances) && SummonByName(entry.Respawnable.Name))
            {
                SummonCount++;
                return;
            }
        }
        SkippedSteps++;
    }

    /// <summary>The chance roll: re-seeds from the roll clock and passes when a draw from 0 to 99 is at most <paramref name="Prob"/>.</summary>
    public bool ProbabilityRespawn(int Prob)
    {
        Engine.Random.InitState(NextRollSeed());
        return Engine.Random.Range(0, 100) <= Prob;
    }

    /// <summary>
    /// The seed of the next draw. Seeding from the wall clock's millisecond at every draw starved rare kinds: a headless
    /// clock stands still inside a step and moves in strides of whole frames, so a run could see a few dozen seeds in
    /// all, and the kind drawn and its roll came from the same seed, so one was tied to the other (with two kinds the
    /// second only ever rolled odd numbers and a chance of 0 never passed). This clock starts at the wall clock's
    /// millisecond, moved by one draw from the shared random as the match's first summon is tried, and ticks once per
    /// draw, so every draw has its own seed, each seeded run opens with its own spawns and still repeats from its start.
    /// </summary>
    int NextRollSeed()
    {
        if (!rollClockStarted)
        {
            // The wall clock alone tied a match's first spawns to the moment it began, not to the run's seed.
            rollClock = unchecked(Engine.Clock.Millisecond() + Engine.Random.Range(0, 1 << 20));
            rollClockStarted = true;
        }
        return unchecked(rollClock++);
    }

    /// <summary>Activates the first free copy named <paramref name="AIName"/> at a spawn point; false, changing nothing, when none is free.</summary>
    public bool SummonByName(string AIName)
    {
        SceneObject? member = null;
        for (int i = 0; i < AiContainer.Count; i++)
        {
            var o = AiContainer[i];
            if (!o.IsDestroyed && o.Name == AIName && !o.ActiveInHierarchy) { member = o; break; }
        }
        if (member == null || !HasPoints()) return false;
        int n = ResPawnPoint.Length;
        int k = Engine.Random.Range(0, n);
        if (DistanceBetweenplayer(ResPawnPoint[k]) <= PointRange) k = k == n - 1 ? 0 : k + 1;
        if (Player == null) Player = Engine.FindWithTag(GameTags.Player)?.Transform;
        var soldier = member.GetComponent<AIShooter>();
        if (soldier != null) soldier.Target = Player?.SceneObject;
        var point = ResPawnPoint[k];
        member.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        member.SetActive(true);
        return true;
    }

    /// <summary>Distance from <paramref name="Point"/> to the player (infinity while there is none).</summary>
    public float DistanceBetweenplayer(Transform Point)
    {
        if (Player == null || Player.SceneObject.IsDestroyed) Player = Engine.FindWithTag(GameTags.Player)?.Transform;
        return Player != null ? Vector3.Distance(Point.Position, Player.Position) : float.PositiveInfinity;
    }

    bool HasPoints()
    {
        if (ResPawnPoint.Length > 0) return true;
        if (!warnedNoPoints) Engine.Log.Warn($"respawn machine '{SceneObject.Name}' has no spawn points; nothing is summoned");
        warnedNoPoints = true;
        return false;
    }

    bool AnySummonable()
    {
        if (!HasPoints()) return false;
        foreach (var entry in ResPawn_Enemy)
        {
            if (entry?.Respawnable == null || entry.Chances < 0) continue;
            string name = entry.Respawnable.Name;
            for (int i = 0; i < AiContainer.Count; i++)
            {
                var o = AiContainer[i];
                if (!o.IsDestroyed && o.Name == name && !o.ActiveInHierarchy) return true;
            }
        }
        return false;
    }
}
