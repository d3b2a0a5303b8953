using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Warns of a shot before it comes, drawn only: it reads the shooter's state and changes none of it. While a soldier
/// or a tank has the hero in sight, a thin line runs along its facing and a glint at its muzzle grows as its fire
/// gate comes due; a tank also marks the point on the ground its rocket is aimed at. Everything is redrawn every
/// frame, so in slow time the warning moves with the real clock a player watches.
/// </summary>
public sealed class ShotTelegraph : Behaviour
{
    public LaserLine? Line;
    public Halo? Glint;
    /// <summary>The tank's aim mark on the ground; none for soldiers.</summary>
    public SceneObject? Mark;
    public float Reach = 12f;
    public float GlintSmall = 0.12f;
    public float GlintLarge = 0.6f;
    public Rgba LineColor = new(1f, 0.25f, 0.15f, 0.75f);
    public Rgba GlintColor = new(1f, 0.92f, 0.6f, 0.95f);

    AIShooter? soldier;
    AITank? tank;
    Transform? hero;
    GunScript? gun;
    bool gateWasOpen = true;
    double gateClosedAt;
    bool countingWas;
    double countStartedAt;
    readonly List<RaycastHit> hits = new(8);

    protected override void OnFirstFrame()
    {
        soldier = GetComponent<AIShooter>();
        tank = GetComponent<AITank>();
        Hide();
    }

    protected override void OnFrame()
    {
        if (hero == null || hero.SceneObject.IsDestroyed) hero = Engine.FindWithTag(GameTags.Player)?.Transform;
        if (hero == null) { Hide(); return; }
        if (soldier != null) DrawSoldier(soldier);
        else if (tank != null) DrawTank(tank);
        else Hide();
    }

    void DrawSoldier(AIShooter s)
    {
        var muzzle = s.GunPoint;
        if (s.Health <= 0 || !s.Visible || muzzle == null || muzzle.SceneObject.IsDestroyed || s.gunmode == null) { Hide(); return; }
        if (s.gunmode != gun) { gun = s.gunmode; gateWasOpen = true; }
        double now = Time.RealSeconds;
        float due;
        // The gate's wait counts real time; the moment it closes is the last shot.
        if (gun.AllowToFire) due = 1f;
        else
        {
            if (gateWasOpen) gateClosedAt = now;
            due = gun.RateOfFire > 0 ? Math.Clamp((float)((now - gateClosedAt) / gun.RateOfFire), 0f, 1f) : 1f;
        }
        gateWasOpen = gun.AllowToFire;
        var facing = (s.CenterPoint ?? s.Transform).Forward;
        Draw(muzzle.Position, facing, due, Aligned(s.Transform.Position, facing));
    }

    void DrawTank(AITank t)
    {
        var launcher = t.UpperProp?.Primary;
        var turret = t.UpperProp?.Turret;
        if (t.HullHealth <= 0 || !t.Visible || launcher == null || turret == null) { Hide(); return; }
        double now = Time.GameSeconds;
        if (t.CountingDown && !countingWas) countStartedAt = now;
        countingWas = t.CountingDown;
        // The tank's wait before it may fire counts game time, like the tank's other waits.
        float due = launcher.IsReloading ? 0f
            : t.MayShoot ? 1f
            : t.CountingDown && t.ShootDelay > 0 ? Math.Clamp((float)((now - countStartedAt) / t.ShootDelay), 0f, 1f)
            : 0f;
        var from = launcher.Transform.Position;
        var facing = turret.Transform.Forward;
        Draw(from, facing, due, Aligned(turret.Transform.Position, facing));
        if (Mark != null) PlaceMark(Mark, from, facing, due);
    }

    /// <summary>How nearly the facing points at the hero: 1 straight at it, 0 at right angles or away.</summary>
    float Aligned(Vector3 from, Vector3 facing)
    {
        var to = hero!.Position - from;
        to.Y = 0;
        var f = new Vector3(facing.X, 0, facing.Z);
        if (to.LengthSquared() < 1e-6f || f.LengthSquared() < 1e-6f) return 1f;
        return MathF.Max(0f, Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(f)));
    }

    void Draw(Vector3 from, Vector3 facing, float due, float aligned)
    {
        float length = MathF.Min(Reach, Vector3.Distance(from, hero!.Position) + 0.5f);
        if (Line != null)
        {
            if (!Line.Enabled) Line.Enabled = true;
            Line.SetPosition(0, from);
            Line.SetPosition(1, from + Vector3.Normalize(facing) * length);
            Line.Color = LineColor with { A = LineColor.A * (0.35f + 0.65f * due) };
        }
        if (Glint != null)
        {
            if (!Glint.Enabled) Glint.Enabled = true;
            Glint.Transform.Position = from;
            // Full size only when the gate is open and the facing is on the hero: the next moment it fires.
            float size = GlintSmall + (GlintLarge - GlintSmall) * due * (0.5f + 0.5f * aligned * aligned);
            Glint.Size = size;
            Glint.Color = GlintColor with { A = GlintColor.A * (0.4f + 0.6f * due) };
        }
    }

    /// <summary>Where the turret's line meets the ground or something standing on it, within reach.</summary>
    void PlaceMark(SceneObject mark, Vector3 from, Vector3 facing, float due)
    {
        var dir = Vector3.Normalize(facing);
        var end = from + dir * Reach;
        int n = Engine.Physics.RaycastAll(from, dir, hits, Reach);
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var h = hits[i];
            if (h.SceneObject.Root == SceneObject.Root || h.SceneObject.Tag == GameTags.Ammo) continue;
            if (h.Distance < best) { best = h.Distance; end = h.Point; }
        }
        hits.Clear();
        // A line that stays above the floor is marked below its end, on the floor.
        end.Y = 0.03f;
        if (!mark.ActiveSelf) mark.SetActive(true);
        mark.Transform.Position = end;
        float r = 0.8f + 0.8f * due;
        mark.Transform.LocalScale = new Vector3(r, 1f, r);
    }

    void Hide()
    {
        if (Line != null && Line.Enabled) Line.Enabled = false;
        if (Glint != null && Glint.Enabled) Glint.Enabled = false;
        if (Mark != null && Mark.ActiveSelf) Mark.SetActive(false);
    }

    /// <summary>Adds the drawings to a shooter's root: line, glint and, for a tank, the aim mark on the ground.</summary>
    public static ShotTelegraph Fit(SceneObject root, bool withMark, Rgba lineColor)
    {
        var t = root.AddComponent<ShotTelegraph>();
        t.LineColor = lineColor;
        var line = root.CreateChild("AimLine");
        t.Line = line.AddComponent<LaserLine>();
        t.Line.UseWorldSpace = true;
        t.Line.Width = 0.03f;
        t.Line.Color = lineColor;
        var glint = root.CreateChild("MuzzleGlint");
        t.Glint = glint.AddComponent<Halo>();
        if (withMark)
        {
            var mark = root.CreateChild("RocketMark");
            var ring = MeshRenderer.Add(mark, Shape.Cylinder, new Rgba(1f, 0.3f, 0.1f, 0.8f), new Vector3(1f, 0.02f, 1f));
            ring.Emissive = true;
            ring.CastShadows = false;
            var dot = MeshRenderer.Add(mark, Shape.Cylinder, new Rgba(1f, 0.9f, 0.3f, 1f), new Vector3(0.3f, 0.04f, 0.3f));
            dot.Emissive = true;
            dot.CastShadows = false;
            t.Mark = mark;
        }
        return t;
    }
}
