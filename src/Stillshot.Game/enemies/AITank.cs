using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// An enemy tank's controller, next to its navigation agent. Every physics step it looks for the player from its
/// launcher, turns the turret, drives in or evades while the launcher reloads, and fires once the turret points at
/// the player. When the hull's health is gone it stops, and the whole tank is removed 10 s of game time later.
/// </summary>
public class AITank : Behaviour
{
    const float VanishSeconds = 10f;
    const float AimedDot = 0.95f;
    const float SearchDot = 0.8f;

    public TankButtom? ButtomProp;
    public TankUpper? UpperProp;
    public float Targeting_Height = 1;
    public NavAgent? NavAI;
    public SceneObject? Target;
    public TankButtom? TankButtomOfTarget;
    public float ShootDelay = 3;
    float Health;
    SequenceHandle courotine;
    AudioSource? EngineSounds;
    SceneObject? CannonPrime;
    bool visible;
    SequenceHandle Temp;
    bool CanShoot = false;

    // The player carries no hull; its health comes from its status component instead.
    StatusChecker? targetStatus;
    // The last drawn engine pitch, before the time scale is applied to it.
    float enginePitch = 1f;
    bool ready;

    /// <summary>Whether the tank may fire.</summary>
    public bool MayShoot => CanShoot;
    /// <summary>Result of the last line-of-sight test.</summary>
    public bool Visible => visible;
    /// <summary>The hull's health as of the last step.</summary>
    public float HullHealth => Health;
    /// <summary>True once the 10 s countdown to removal has started.</summary>
    public bool IsVanishing => !courotine.IsEmpty;
    /// <summary>True while the fire permission counts down after a reload.</summary>
    public bool CountingDown => Temp.IsRunning;
    /// <summary>The engine's audio source (on the hull's body), once set up.</summary>
    public AudioSource? EngineSource => EngineSounds;

    // The fire permission counts down after every reload: one routine per tank, restarted, not an iterator a time.
    ReusableWait? countdown;
    float countdownDelay;

    // The wreck's wait before removal, made with the tank so its death builds nothing.
    ReusableWait? vanishing;

    protected override void OnCreate()
    {
        MakeCountdown();
        vanishing = new ReusableWait(NoOp, Wait.For(VanishSeconds), RemoveWreck);
    }

    static void NoOp() { }
    void RemoveWreck() => Engine.Destroy(SceneObject);

    void MakeCountdown()
    {
        countdownDelay = ShootDelay;
        countdown = new ReusableWait(ForbidFire, Wait.For(ShootDelay), AllowFire);
    }

    void ForbidFire() => CanShoot = false;
    void AllowFire() => CanShoot = true;

    protected override void OnFirstFrame()
    {
        if (ButtomProp == null || UpperProp == null || UpperProp.Turret == null || UpperProp.Primary == null
            || UpperProp.Notification == null || ButtomProp.Body == null || ButtomProp.TurretLocation == null)
        {
            Engine.Log.Error($"tank '{SceneObject.Name}' lacks its hull, turret, launcher, indicator, body or turret anchor; it stays idle");
            Enabled = false;
            return;
        }
        Target = Engine.FindWithTag(GameTags.Player);
        if (NavAI != null)
        {
            NavAI.Speed = ButtomProp.Speed;
            NavAI.AngularSpeed = ButtomProp.rotationspeed + 100;
            // Negative on purpose, as for soldiers: the agent never halts short of its destination by itself.
            NavAI.StoppingDistance = UpperProp.WeaponRange * -1.2f;
        }
        UpperProp.Turret.Transform.Position = ButtomProp.TurretLocation.Transform.Position;
        Health = ButtomProp.Health;
        TankButtomOfTarget = Target?.GetComponent<TankButtom>();
        targetStatus = Target?.GetComponent<StatusChecker>();
        EngineSounds = ButtomProp.Body.GetComponent<AudioSource>();
        if (EngineSounds != null)
        {
            EngineSounds.Loop = true;
            EngineSounds.Pitch = enginePitch * Time.TimeScale;
            EngineSounds.Play();
        }
        CannonPrime = UpperProp.Primary.SceneObject;
        ready = true;
    }

    /// <summary>Straight-line distance from the hull's body to the target; infinity without a target.</summary>
    public float GetDistanceBetweenTarget()
    {
        if (Target == null || Target.IsDestroyed || ButtomProp?.Body == null) return float.PositiveInfinity;
        return Vector3.Distance(Target.Transform.Position, ButtomProp.Body.Transform.Position);
    }

    /// <summary>True when a ray from above the launcher toward the target first hits an object tagged like the target.</summary>
    public bool IsInVisibility()
    {
        if (CannonPrime == null || CannonPrime.IsDestroyed || Target == null || Target.IsDestroyed) return false;
        var origin = CannonPrime.Transform.Position + new Vector3(0, Targeting_Height, 0);
        if (!Engine.Physics.Raycast(origin, Target.Transform.Position - origin, out var hit)) return false;
        return hit.SceneObject.Tag == Target.Tag;
    }

    /// <summary>Turns the turret toward the target by TurretRotationSpeed x the step's delta (at most all the way).</summary>
    public void TurretRotation()
    {
        var turret = UpperProp?.Turret;
        if (turret == null || Target == null || Target.IsDestroyed) return;
        var t = turret.Transform;
        var dir = Target.Transform.Position - t.Position;
        if (dir.LengthSquared() < 1e-10f) return;
        var look = MathUtil.LookRotation(dir, Vector3.UnitY);
        float f = MathF.Min(UpperProp!.TurretRotationSpeed * Time.DeltaTime, 1f);
        t.Rotation = Quaternion.Slerp(t.Rotation, look, f);
    }

    /// <summary>Puts the turret back on the hull's turret anchor; its rotation is left alone.</summary>
    public void RePosition()
    {
        var turret = UpperProp?.Turret;
        var anchor = ButtomProp?.TurretLocation;
        if (turret == null || anchor == null) return;
        turret.Transform.Position = anchor.Transform.Position;
    }

    /// <summary>Resumes the agent and heads for the target.</summary>
    public void MoveTank()
    {
        if (NavAI == null || !NavAI.IsActiveAndEnabled || Target == null) return;
        if (NavAI.IsStopped) NavAI.IsStopped = false;
        NavAI.Destination = Target.Transform.Position;
    }

    /// <summary>Sets the agent's stopped flag; the velocity is left alone.</summary>
    public void StopTank(bool Status)
    {
        if (NavAI != null) NavAI.IsStopped = Status;
    }

    /// <summary>Drives to a random point away from the target while the target is closer than the weapon's range.</summary>
    public void Flee()
    {
        if (Target == null || UpperProp == null) return;
        if (!(GetDistanceBetweenTarget() < UpperProp.WeaponRange)) return;
        var position = Transform.Position;
        var r = Engine.Random.InsideUnitSphere;
        var destination = position + ((position - Target.Transform.Position) + r * UpperProp.WeaponRange);
        if (NavAI == null || !NavAI.IsActiveAndEnabled) return;
        if (NavAI.IsStopped) NavAI.IsStopped = false;
        NavAI.Destination = destination;
    }

    /// <summary>
    /// A standing engine idles roughly: a new pitch between 0.8 and 1.2 on every call. A moving one keeps its pitch.
    /// Either way the pitch follows the time scale, as every sound of the game does.
    /// </summary>
    public void EngineSound()
    {
        if (EngineSounds == null) return;
        if (NavAI != null && NavAI.IsStopped) enginePitch = Engine.Random.Range(0.8f, 1.2f);
        EngineSounds.Pitch = enginePitch * Time.TimeScale;
    }

    /// <summary>Triggers the turret's launcher.</summary>
    public void FireWeapon() => UpperProp?.Primary?.TriggerWeapon();

    /// <summary>Shows the reload indicator while the launcher reloads; when it goes off, the fire permission counts down anew.</summary>
    public void ReloadingNotification()
    {
        var note = UpperProp?.Notification;
        var launcher = UpperProp?.Primary;
        if (note == null || launcher == null) return;
        if (launcher.IsReloading && !note.ActiveSelf) note.SetActive(true);
        else if (!launcher.IsReloading && note.ActiveSelf)
        {
            note.SetActive(false);
            if (countdown == null || countdownDelay != ShootDelay) MakeCountdown();
            // A countdown still running (a delay longer than the reload) keeps going beside the new one.
            Temp = !Temp.IsRunning ? StartSequence(countdown!.Restart()) : StartSequence(ShootCount());
        }
    }

    /// <summary>Forbids firing for ShootDelay seconds of game time, then allows it.</summary>
    public IEnumerator<Wait> ShootCount()
    {
        CanShoot = false;
        yield return Wait.For(ShootDelay);
        CanShoot = true;
    }

    /// <summary>Waits 10 s of game time, then removes the tank with everything on and under it.</summary>
    public IEnumerator<Wait> Vanish()
    {
        yield return Wait.For(VanishSeconds);
        Engine.Destroy(SceneObject);
    }

    /// <summary>Turns the hull's body toward a point by rotationspeed x 2 x the step's delta.</summary>
    public void BodyRotationFlee(Vector3 TargetPos)
    {
        var body = ButtomProp?.Body;
        if (body == null) return;
        var dir = TargetPos - body.Transform.Position;
        if (dir.LengthSquared() < 1e-10f) return;
        var look = MathUtil.LookRotation(dir, Vector3.UnitY);
        float f = Math.Clamp(ButtomProp!.rotationspeed * 2 * Time.DeltaTime, 0f, 1f);
        body.Transform.Rotation = Quaternion.Slerp(body.Transform.Rotation, look, f);
    }

    /// <summary>The target's health: its hull's, or for the player its status component's; none counts as dead.</summary>
    float TargetHealth()
    {
        if (TankButtomOfTarget != null && !TankButtomOfTarget.SceneObject.IsDestroyed) return TankButtomOfTarget.Health;
        if (targetStatus != null && !targetStatus.SceneObject.IsDestroyed) return targetStatus.GetHealth();
        return 0f;
    }

    protected override void OnPhysicsStep()
    {
        if (!ready) return;
        var hull = ButtomProp!;
        var upper = UpperProp!;
        var launcher = upper.Primary!;

        Health = hull.Health;
        if (Health <= 0)
        {
            Dying();
            return;
        }
        ReloadingNotification();
        EngineSound();
        visible = IsInVisibility();
        if (visible) TurretRotation();
        RePosition();

        float d = GetDistanceBetweenTarget();
        float T = TargetHealth();
        if (d > upper.WeaponRange && T > 0 && !launcher.IsReloading) MoveTank();
        if ((T > 0 && launcher.IsReloading) || T <= 0)
        {
            StopTank(false);
            Flee();
        }

        d = GetDistanceBetweenTarget();
        if (d <= upper.WeaponRange && visible)
        {
            if (!launcher.IsReloading) StopTank(true);
            if (T > 0 && CanShoot)
            {
                if (AimDot() > AimedDot) FireWeapon();
                else TurretRotation();
            }
        }
        else if (d <= upper.WeaponRange && AimDot() < SearchDot) TurretRotation();
    }

    /// <summary>How closely the turret's forward points at the target (1 = straight at it).</summary>
    float AimDot()
    {
        var t = UpperProp!.Turret!.Transform;
        if (Target == null) return 1f;
        var to = Target.Transform.Position - t.Position;
        if (to.LengthSquared() < 1e-10f) return 1f;
        return Vector3.Dot(Vector3.Normalize(to), t.Forward);
    }

    void Dying()
    {
        StopTank(true);
        if (!courotine.IsEmpty) return;
        courotine = StartSequence(vanishing?.Restart() ?? Vanish());
        // A wreck neither idles nor reloads.
        EngineSounds?.Stop();
        UpperProp?.Notification?.SetActive(false);
    }
}
