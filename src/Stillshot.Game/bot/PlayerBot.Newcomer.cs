using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

// A person at the screen: sees only what the play camera shows and cover does not hide, puts the pointer on it by
// hand (off by a hand's error, a new one each burst, and trailing a moving target), clicks while anything shows,
// reloads an empty clip, and walks about in the open, stopping now and then.
public sealed partial class PlayerBot
{
    // About 18 px of error at 720 lines, new every burst; the hand closes most of the gap in about a tenth of a second.
    const float HandErrorPixels = 18f;
    const float HandLagSeconds = 0.4f;
    const float ReactionMin = 0.3f;
    const float ReactionMax = 0.5f;
    const int BurstMin = 3;
    const int BurstMax = 6;
    // A click every so often, not every frame: a finger's pace.
    const float ClickGapMin = 0.2f;
    const float ClickGapMax = 0.4f;
    const float WalkMin = 1.0f;
    const float WalkMax = 3.0f;
    const float StandChance = 0.3f;
    const float StandMin = 0.8f;
    const float StandMax = 2.5f;
    // Walk goals stay this far inside the edge walls.
    const float WallMargin = 3f;

    readonly List<AITank> tanks = new(8);
    SceneObject? noticed;
    double reactAt;
    Vector2 hand;
    bool handPlaced;
    Vector2 handError;
    int burstLeft;
    double nextClick;
    double walkUntil;
    double standUntil;
    bool standing;

    /// <summary>What a newcomer has noticed and reacts to (a soldier or a tank), or null; after its reaction time it aims and fires at it.</summary>
    public SceneObject? Noticed => noticed;

    /// <summary>Whether the newcomer's reaction to <see cref="Noticed"/> has run out, so it aims and clicks at it now.</summary>
    public bool Reacting => noticed != null && engine.Time.RealSeconds >= reactAt;

    void ForgetNewcomer()
    {
        noticed = null;
        handPlaced = false;
        burstLeft = 0;
        standing = false;
        walkUntil = 0;
        standUntil = 0;
    }

    void ReadTanks(SceneObject map)
    {
        tanks.Clear();
        map.GetComponentsInChildren(tanks, true);
    }

    void PlayAsPerson()
    {
        var heroObject = controller!.Character!;
        var pos = heroObject.Transform.Position;
        double now = engine.Time.RealSeconds;
        var gun = controller.GunScript;
        var cam = controller.PlayCam;
        if (cam == null || !cam.IsActiveAndEnabled) return;

        Notice(cam, heroObject, now);
        MoveHand(cam, now);
        if (Reacting && now >= nextClick && gun != null && !gun.IsDestroyed && gun.ammocount > 0)
        {
            nextClick = now + random.Range(ClickGapMin, ClickGapMax);
            engine.Input.PressButton(ButtonNames.PrimaryWeapon);
            TriggerPulls++;
            if (--burstLeft <= 0) NewBurst();
        }
        if (gun != null && !gun.IsDestroyed && gun.ammocount <= 0 && !gun.IsRealoding && gun.TotalAmmo > 0 && now >= nextReloadPress)
        {
            engine.Input.PressButton(ButtonNames.Reload);
            nextReloadPress = now + random.Range(ReactionMin, ReactionMax) + 0.5;
        }
        if (Dry(gun)) SeekGun(pos, now, gun);
        else wantedGun = null;
        if (wantedGun == null) Stroll(pos, now);
    }

    /// <summary>
    /// Keeps the thing it reacts to while it stays in sight, else takes the nearest one on screen; a new one takes a
    /// reaction time before the hand goes to it.
    /// </summary>
    void Notice(Camera cam, SceneObject heroObject, double now)
    {
        SceneObject? best = null;
        float bestD = float.PositiveInfinity;
        bool keep = false;
        var pool = Spawner()?.Pool;
        if (pool != null)
        {
            for (int i = 0; i < pool.Count; i++)
            {
                var o = pool[i];
                if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
                var ai = o.GetComponent<AIShooter>();
                if (ai == null || !(ai.Health > 0)) continue;
                Consider(o, ChestHeight);
            }
        }
        for (int i = 0; i < tanks.Count; i++)
        {
            var t = tanks[i];
            if (t.IsDestroyed || !t.SceneObject.ActiveInHierarchy || !(t.HullHealth > 0)) continue;
            Consider(t.SceneObject, t.Targeting_Height);
        }
        var next = keep ? noticed : best;
        if (next != noticed)
        {
            noticed = next;
            if (next != null)
            {
                reactAt = now + random.Range(ReactionMin, ReactionMax);
                NewBurst();
            }
        }

        void Consider(SceneObject o, float height)
        {
            var at = o.Transform.Position + new Vector3(0, height, 0);
            if (!SeenOnScreen(cam, heroObject, o, at)) return;
            if (o == noticed) keep = true;
            float d = Vector3.DistanceSquared(cam.Transform.Position, at);
            if (d < bestD) { bestD = d; best = o; }
        }
    }

    /// <summary>Inside the picture and not hidden: a ray from the camera to the point meets that thing before anything else.</summary>
    bool SeenOnScreen(Camera cam, SceneObject heroObject, SceneObject thing, Vector3 at)
    {
        var screen = cam.WorldToScreenPoint(at);
        var size = engine.ScreenSize;
        if (screen.Z <= cam.Near || screen.X < 0 || screen.Y < 0 || screen.X > size.X || screen.Y > size.Y) return false;
        return FirstSeen(heroObject, cam.Transform.Position, at, thing.Root);
    }

    void NewBurst()
    {
        // Off by about the hand's error on average, in any direction: a round spread (normal on each axis).
        float sigma = HandErrorPixels * engine.ScreenSize.Y / 720f / MathF.Sqrt(MathF.PI / 2f);
        float r = sigma * MathF.Sqrt(-2f * MathF.Log(MathF.Max(1e-6f, random.Range(0f, 1f))));
        float a = random.Range(0f, MathF.PI * 2f);
        handError = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        burstLeft = random.Range(BurstMin, BurstMax + 1);
    }

    /// <summary>The pointer trails its goal: the noticed thing's middle on screen plus the burst's error, or the way the hero walks.</summary>
    void MoveHand(Camera cam, double now)
    {
        var size = engine.ScreenSize;
        if (!handPlaced)
        {
            hand = size * 0.5f;
            handPlaced = true;
        }
        Vector2 goal;
        if (noticed != null && now >= reactAt)
        {
            float height = noticed.GetComponent<AITank>() is { } t ? t.Targeting_Height : ChestHeight;
            var s = cam.WorldToScreenPoint(noticed.Transform.Position + new Vector3(0, height, 0));
            goal = new Vector2(s.X, s.Y) + handError;
        }
        else if (noticed == null && heading.LengthSquared() > 0.01f)
        {
            var at = controller!.Character!.Transform.Position + heading * 4f;
            var s = cam.WorldToScreenPoint(new Vector3(at.X, 0, at.Z));
            if (s.Z <= cam.Near) return;
            goal = new Vector2(s.X, s.Y);
        }
        else goal = hand;
        float dt = engine.Time.UnscaledDeltaTime;
        float k = 1f - MathF.Exp(-dt / HandLagSeconds);
        hand += (goal - hand) * k;
        hand = Vector2.Clamp(hand, Vector2.Zero, size);
        engine.Input.PointerPosition = hand;
        engine.Input.PointerCanvasPosition = CanvasMapping.For(size).ToCanvas(hand);
    }

    /// <summary>Walks toward a spot a few steps off for a while, then picks another; now and then stands still instead.</summary>
    void Stroll(Vector3 pos, double now)
    {
        if (standing)
        {
            Steer(Vector3.Zero);
            heading = Vector3.Zero;
            if (now < standUntil) return;
            standing = false;
            walkUntil = 0;
        }
        if (now >= walkUntil || corners.Count == 0)
        {
            if (walkUntil > 0 && random.Range(0f, 1f) < StandChance)
            {
                standing = true;
                standUntil = now + random.Range(StandMin, StandMax);
                corners.Clear();
                Steer(Vector3.Zero);
                heading = Vector3.Zero;
                return;
            }
            walkUntil = now + random.Range(WalkMin, WalkMax);
            float limitX = arenaHalfX - WallMargin, limitZ = arenaHalfZ - WallMargin;
            var guess = pos + new Vector3(random.Range(-9f, 9f), 0, random.Range(-9f, 9f));
            guess.X = Math.Clamp(guess.X, -limitX, limitX);
            guess.Z = Math.Clamp(guess.Z, -limitZ, limitZ);
            coverIndex = -1;
            PlanTo(pos, engine.Navigation.SamplePosition(guess, out var walkable) ? walkable : guess);
        }
        if (FollowPath(pos, now, destination)) walkUntil = now;
    }
}
