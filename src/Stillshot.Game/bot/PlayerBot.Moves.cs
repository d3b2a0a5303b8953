using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

// Cover: spots beside the map's cover blocks, chosen away from the soldiers with the block between, walked to
// along the navigation grid, held for a while in slow time, then left for another.
public sealed partial class PlayerBot
{
    const float CoverClearance = 0.9f;
    const float LargestCoverSide = 8f;
    const float CornerReached = 0.35f;
    // A fresh hero keeps further off than any soldier shoots; it grows bolder as the match wears on and at last
    // charges, so every match ends some time (the soldiers win in the end) and the run keeps cycling the menus.
    const float FirstKeepAway = 14f;
    const float NearestKeepAway = 3f;

    readonly List<BoxCollider> boxes = new(64);
    readonly List<Vector3> coverSpots = new(128);
    readonly List<Vector3> coverBlocks = new(128);
    readonly List<Vector3> corners = new(64);
    int corner;
    bool arenaRead;
    bool holding;
    double holdUntil;
    int coverIndex = -1;
    Vector3 destination;
    Vector3 heading;
    double lastSeenAt;
    double matchStartedAt = -1;
    float secondsPerStepCloser;
    double nextCharge;
    double nextStuckCheck;
    Vector3 stuckMark;

    /// <summary>Cover spots found on the current map.</summary>
    public int CoverSpotCount => coverSpots.Count;

    /// <summary>A new scene: the map must be read again.</summary>
    void ForgetScene()
    {
        arenaRead = false;
        spawnerMachine = null;
        ForgetPlay();
    }

    /// <summary>A new match on the same map reading.</summary>
    void ForgetPlay()
    {
        ForgetFight();
        ForgetNewcomer();
        holding = false;
        matchStartedAt = -1;
        coverIndex = -1;
        corners.Clear();
        corner = 0;
        heading = Vector3.Zero;
    }

    // The chosen arena's half sides: a guessed walk stays a little inside its walls.
    float arenaHalfX = 20f, arenaHalfZ = 20f;

    /// <summary>Reads the chosen map while it is whole: its spawner and the spots beside its cover blocks.</summary>
    void ReadArena()
    {
        arenaRead = true;
        coverSpots.Clear();
        coverBlocks.Clear();
        var map = setup!.SelectedMap;
        if (map == null || map.IsDestroyed) return;
        var details = map.GetComponent<MapDetails>();
        spawnerMachine = details?.RespawnMachine;
        arenaHalfX = details?.HalfWidth ?? 20f;
        arenaHalfZ = details?.HalfDepth ?? 20f;
        ReadTanks(map);
        map.GetComponentsInChildren(boxes, false);
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            var o = box.SceneObject;
            if (box.IsTrigger || o.Layer == GameLayers.Floor || o.GetComponentInParent<Rigidbody>() != null) continue;
            var t = box.Transform;
            var size = box.Size * t.LossyScale;
            // Walls are far longer than any block a body hides behind.
            if (MathF.Max(size.X, size.Z) > LargestCoverSide) continue;
            var centre = t.TransformPoint(box.Center);
            var right = Flat(t.Right);
            var forward = Flat(t.Forward);
            AddSpot(centre, centre + right * (size.X * 0.5f + CoverClearance));
            AddSpot(centre, centre - right * (size.X * 0.5f + CoverClearance));
            AddSpot(centre, centre + forward * (size.Z * 0.5f + CoverClearance));
            AddSpot(centre, centre - forward * (size.Z * 0.5f + CoverClearance));
        }
        boxes.Clear();
    }

    void AddSpot(Vector3 block, Vector3 spot)
    {
        spot.Y = 0;
        if (!engine.Navigation.SamplePosition(spot, out var walkable) || FlatDistance(walkable, spot) > 0.75f) return;
        coverSpots.Add(walkable);
        coverBlocks.Add(new Vector3(block.X, 0, block.Z));
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitX;
    }

    /// <summary>Holds a cover spot in slow time, firing; moves on when the hold ends, a soldier comes close, or nothing shows.</summary>
    void Manoeuvre(Vector3 pos, double now)
    {
        if (Novice)
        {
            Wander(pos, now);
            return;
        }
        if (targetVisible) lastSeenAt = now;
        if (KeepAway(now) <= NearestKeepAway)
        {
            Charge(pos, now);
            return;
        }
        if (holding)
        {
            Steer(Vector3.Zero);
            heading = Vector3.Zero;
            bool pressed = NearestSoldier(pos, out _) < KeepAway(now);
            bool quiet = now - lastSeenAt > 4.0;
            if (now < holdUntil && !pressed && !quiet) return;
            holding = false;
            PickCover(pos, now);
            PlanTo(pos, destination);
            return;
        }
        if (corners.Count == 0)
        {
            PickCover(pos, now);
            PlanTo(pos, destination);
        }
        if (FollowPath(pos, now, destination))
        {
            holding = true;
            holdUntil = now + random.Range(2f, 6f);
            lastSeenAt = now;
        }
    }

    /// <summary>A newcomer's walk: from one spot a few steps away to the next, never standing still, cover or not.</summary>
    void Wander(Vector3 pos, double now)
    {
        if (corners.Count == 0)
        {
            coverIndex = -1;
            var guess = pos + new Vector3(random.Range(-8f, 8f), 0, random.Range(-8f, 8f));
            guess.X = Math.Clamp(guess.X, -arenaHalfX + 2, arenaHalfX - 2);
            guess.Z = Math.Clamp(guess.Z, -arenaHalfZ + 2, arenaHalfZ - 2);
            PlanTo(pos, engine.Navigation.SamplePosition(guess, out var walkable) ? walkable : guess);
        }
        FollowPath(pos, now, destination);
    }

    /// <summary>Worn out of caution: runs at the nearest soldier, firing, until the match ends.</summary>
    void Charge(Vector3 pos, double now)
    {
        holding = false;
        if (NearestSoldier(pos, out var at) == float.PositiveInfinity)
        {
            Steer(Vector3.Zero);
            heading = Vector3.Zero;
            return;
        }
        if (corners.Count == 0 || now >= nextCharge)
        {
            nextCharge = now + 1.0;
            PlanTo(pos, at);
        }
        FollowPath(pos, now, at);
    }

    /// <summary>How far the hero means to keep from every soldier now.</summary>
    float KeepAway(double now)
    {
        if (matchStartedAt < 0)
        {
            matchStartedAt = now;
            secondsPerStepCloser = random.Range(6f, 11f);
        }
        return MathF.Max(NearestKeepAway, FirstKeepAway - (float)(now - matchStartedAt) / secondsPerStepCloser);
    }

    /// <summary>Distance to the nearest living soldier (infinity when there is none), and where it stands.</summary>
    float NearestSoldier(Vector3 from, out Vector3 at)
    {
        at = default;
        float best = float.PositiveInfinity;
        var pool = Spawner()?.Pool;
        if (pool == null) return best;
        for (int k = 0; k < pool.Count; k++)
        {
            var o = pool[k];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var ai = o.GetComponent<AIShooter>();
            if (ai == null || !(ai.Health > 0)) continue;
            float d = FlatDistance(from, o.Transform.Position);
            if (d < best) { best = d; at = o.Transform.Position; }
        }
        return best;
    }

    /// <summary>
    /// Chooses the next spot: a walk of a few steps, as far from the soldiers as the hero means to keep, with its block
    /// toward the nearest one; when none is that far, the one furthest from them.
    /// </summary>
    void PickCover(Vector3 pos, double now)
    {
        float keep = KeepAway(now);
        float nearest = NearestSoldier(pos, out var nearestAt);
        var towardNearest = Flat(nearestAt - pos);
        int best = -1;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < coverSpots.Count; i++)
        {
            if (i == coverIndex) continue;
            var spot = coverSpots[i];
            float d = FlatDistance(pos, spot);
            if (d < 2.5f || d > 16f) continue;
            float threatD = NearestSoldier(spot, out var threat);
            float shield = 0;
            if (!float.IsPositiveInfinity(threatD))
            {
                var toBlock = Flat(coverBlocks[i] - spot);
                var toThreat = Flat(threat - spot);
                shield = Vector3.Dot(toBlock, toThreat);
            }
            float room = MathF.Min(threatD, 20f);
            float score = 2f * shield + room / 5f - d / 16f + random.Range(0f, 1.2f) - (threatD < keep ? 10f : 0f);
            // Never walk past a soldier that is already too close to get there.
            if (nearest < keep + 4f) score -= 4f * MathF.Max(0f, Vector3.Dot(Flat(spot - pos), towardNearest));
            if (score > bestScore) { bestScore = score; best = i; }
        }
        coverIndex = best;
        if (best >= 0)
        {
            destination = coverSpots[best];
            return;
        }
        // No cover fits (or the map has none): any walkable spot a few steps away.
        var guess = pos + new Vector3(random.Range(-8f, 8f), 0, random.Range(-8f, 8f));
        guess.X = Math.Clamp(guess.X, -arenaHalfX + 2, arenaHalfX - 2);
        guess.Z = Math.Clamp(guess.Z, -arenaHalfZ + 2, arenaHalfZ - 2);
        destination = engine.Navigation.SamplePosition(guess, out var walkable) ? walkable : guess;
    }

    void PlanTo(Vector3 pos, Vector3 goal)
    {
        destination = goal;
        corner = 0;
        if (!engine.Navigation.FindPath(pos, goal, corners, out _) || corners.Count == 0)
        {
            corners.Clear();
            corners.Add(goal);
        }
        nextStuckCheck = engine.Time.RealSeconds + 1.0;
        stuckMark = pos;
    }

    /// <summary>Steers along the planned corners; true on arrival. A walk that stops making way is planned afresh.</summary>
    bool FollowPath(Vector3 pos, double now, Vector3 goal)
    {
        while (corner < corners.Count && FlatDistance(pos, corners[corner]) < CornerReached) corner++;
        if (corner >= corners.Count)
        {
            Steer(Vector3.Zero);
            heading = Vector3.Zero;
            corners.Clear();
            return true;
        }
        if (now >= nextStuckCheck)
        {
            bool stuck = FlatDistance(pos, stuckMark) < 0.4f;
            nextStuckCheck = now + 1.0;
            stuckMark = pos;
            if (stuck)
            {
                // Snagged on a corner or a body: try somewhere else.
                if (wantedGun == null && (Novice || Newcomer))
                {
                    // A newcomer simply heads somewhere else.
                    corners.Clear();
                    return false;
                }
                if (wantedGun == null) PickCover(pos, now);
                PlanTo(pos, wantedGun == null ? destination : goal);
            }
        }
        var to = corners[corner] - pos;
        heading = Flat(to);
        Steer(heading);
        return false;
    }
}
