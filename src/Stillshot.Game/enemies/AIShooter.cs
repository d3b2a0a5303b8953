using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// An enemy soldier: arms itself with a random gun, finds the player, and every physics step chases, turns and
/// shoots, retreats or stands down. Soldiers are pooled by the spawner, so every activation after the first makes
/// the soldier fresh for another life. Damage, stun, death and vanishing live in the other half of this class.
/// </summary>
public partial class AIShooter : Behaviour
{
    public SceneObject? Target;
    public NavAgent? NavAI;
    public GunScript? gunmode;
    public Transform? GunLocation;
    Transform? gunpoint;
    public Transform? CenterPoint;
    public float Health = 100;
    public float RotationSpeed = 5;
    public float movespeed = 3.5f;
    public float WeaponRange = 10;
    public float RetreatRange = 5;
    public Template? BloodEffect;
    public float Targeting_Height = 1;
    Rigidbody? rigid;
    // Refilled every life; sized when the copy is made, so a life with a gun's parts in it allocates nothing.
    readonly List<Rigidbody> rigids = new();
    readonly List<Collider> Colliders = new();
    ClipPlayer? Anim;
    public AnimationClip[] HitAnimation = Array.Empty<AnimationClip>();
    StatusChecker? CheckerPlayer;
    AudioSource? Audio;
    public AudioClip[] HurtAudio = Array.Empty<AudioClip>();
    public AudioClip[] DeathAudio = Array.Empty<AudioClip>();
    public Template[] GunList = Array.Empty<Template>();
    public bool FightBack = true;
    public PhysicMaterial? Mat;
    StatusChecker? status;
    bool _Firsttime = true;
    float HealthFinal;
    bool visible;
    bool _ExploadDeath;
    bool IsStun;

    /// <summary>Whether the last line-of-sight test saw the player.</summary>
    public bool Visible => visible;
    /// <summary>True while a stun clip plays.</summary>
    public bool Stunned => IsStun;
    /// <summary>Whether the last damage came from an explosion.</summary>
    public bool DiedOnExplosion => _ExploadDeath;
    /// <summary>The muzzle of the held gun.</summary>
    public Transform? GunPoint => gunpoint;
    /// <summary>The starting health every life begins with.</summary>
    public float StartingHealth => HealthFinal;

    // Every gun's clips and the stun clips join the player with the soldier, not when a life first plays them in play.
    protected override void OnCreate()
    {
        vanish = new ReusableWait(BeginVanish, Wait.For(VanishDelay), EndVanish);
        var anim = GetComponent<ClipPlayer>();
        if (anim == null) return;
        foreach (var template in GunList)
        {
            var gun = template?.GetComponent<GunScript>();
            if (gun?.Idle != null) anim.AddClip(gun.Idle, gun.Idle.Name);
            if (gun?.RunForward != null) anim.AddClip(gun.RunForward, gun.RunForward.Name);
        }
        Anim = anim;
        AddHitClips();
    }

    protected override void OnFirstFrame()
    {
        Anim = GetComponent<ClipPlayer>();
        var first = PickGun(GunList);
        if (first != null) SetStartingWeapon(first, true);
        AnimationRemove();
        AnimationSetup();
        AddHitClips();
        rigid = GetComponent<Rigidbody>();
        GatherHierarchy();
        RememberRestPose();
        DisableEnableRag(true);
        FindPlayer();
        SetUpAgent();
        Audio = GetComponent<AudioSource>();
        HealthFinal = Health;
        _Firsttime = false;
    }

    protected override void OnActivate()
    {
        if (_Firsttime) return;
        Health = HealthFinal;
        Anim = GetComponent<ClipPlayer>();
        var next = PickGun(GunList);
        if (next != null) SetStartingWeapon(next, false);
        AnimationRemove();
        AnimationSetup();
        AddHitClips();
        rigid = GetComponent<Rigidbody>();
        if (NavAI != null) NavAI.Enabled = true;
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = true;
        // The last life may have ended as a heap of ragdoll bones: stand them up before they turn kinematic again.
        RestorePose();
        GatherHierarchy();
        DisableEnableRag(true);
        FindPlayer();
        SetUpAgent();
        Audio = GetComponent<AudioSource>();
    }

    protected override void OnDeactivate() => CancelInvoke();

    /// <summary>One of <paramref name="Guns"/>, drawn after re-seeding the shared generator from the clock's millisecond.</summary>
    public Template? PickGun(Template[] Guns)
    {
        if (Guns == null || Guns.Length == 0)
        {
            Engine.Log.Warn($"soldier '{SceneObject.Name}' has no guns to pick from; it stays unarmed");
            return null;
        }
        Engine.Random.InitState(Engine.Clock.Millisecond());
        return Guns[Engine.Random.Range(0, Guns.Length)];
    }

    /// <summary>Equips a new copy of <paramref name="GunChange"/>; with <paramref name="_IsStarting"/> the held gun is destroyed first.</summary>
    public void SetStartingWeapon(Template GunChange, bool _IsStarting)
    {
        if (_IsStarting && gunmode != null)
        {
            Engine.Destroy(gunmode.SceneObject);
            gunmode = null;
        }
        var copy = Instantiate(GunChange);
        copy.Transform.SetParent(GunLocation?.Parent ?? Transform);
        copy.Tag = GameTags.Weapon;
        gunmode = copy.GetComponent<GunScript>();
        if (gunmode == null)
        {
            Engine.Log.Warn($"gun template '{GunChange.Name}' carries no gun; soldier '{SceneObject.Name}' stays unarmed");
            gunpoint = null;
        }
        else
        {
            gunpoint = gunmode.Pointer;
            gunmode.GunOwner = SceneObject;
            gunmode.Drop = false;
        }
        copy.SetActive(true);
        if (GunLocation != null)
        {
            copy.Transform.Position = GunLocation.Position;
            copy.Transform.Rotation = GunLocation.Rotation;
        }
    }

    /// <summary>Clears the default clip when any clip is held; no clip is removed.</summary>
    public void AnimationRemove()
    {
        if (Anim != null && Anim.ClipCount > 0) Anim.Clip = null;
    }

    /// <summary>Adds the held gun's idle clip, then its run clip, each under its own name.</summary>
    public void AnimationSetup()
    {
        if (Anim == null || gunmode == null) return;
        if (gunmode.Idle != null) Anim.AddClip(gunmode.Idle, gunmode.Idle.Name);
        if (gunmode.RunForward != null) Anim.AddClip(gunmode.RunForward, gunmode.RunForward.Name);
    }

    void AddHitClips()
    {
        if (Anim == null) return;
        foreach (var clip in HitAnimation)
            if (clip != null) Anim.AddClip(clip, clip.Name);
    }

    void GatherHierarchy()
    {
        rigids.Clear();
        SceneObject.GetComponentsInChildren(rigids);
        Colliders.Clear();
        SceneObject.GetComponentsInChildren(Colliders);
    }

    void FindPlayer()
    {
        Target = Engine.FindWithTag(GameTags.Player);
        status = Target?.GetComponent<StatusChecker>();
        CheckerPlayer = status;
    }

    void SetUpAgent()
    {
        if (NavAI == null) return;
        NavAI.Speed = movespeed;
        NavAI.AngularSpeed = RotationSpeed + 100;
        // Negative on purpose: the agent never halts short of its destination by itself; only StopMoving stops it.
        NavAI.StoppingDistance = WeaponRange * -1.2f;
    }

    /// <summary>
    /// The ragdoll switch. True: bones kinematic with their colliders off (alive); false: bones simulated with their
    /// colliders on. The soldier's own body stays kinematic either way; the gun is left alone.
    /// </summary>
    public void DisableEnableRag(bool Status)
    {
        foreach (var body in rigids)
        {
            if (body == null || body.IsDestroyed || body.SceneObject.Tag == GameTags.Weapon) continue;
            body.IsKinematic = Status;
            // A body struck dead by a thrown object stopped colliding; the next life must be hittable again.
            if (Status) body.DetectCollisions = true;
            if (body.Mass < 100) body.Mass = 100;
        }
        string ownTag = SceneObject.Tag;
        foreach (var c in Colliders)
        {
            if (c == null || c.IsDestroyed) continue;
            string tag = c.SceneObject.Tag;
            if (c.Enabled && tag != GameTags.Weapon && c.Material != Mat) c.Material = Mat;
            if (tag != ownTag && tag != GameTags.Weapon) c.Enabled = !Status;
        }
        if (rigid != null) rigid.IsKinematic = true;
    }

    /// <summary>Straight-line distance to the player, or infinity without one.</summary>
    public float GetDistanceBetweenTarget()
        => Target != null ? Vector3.Distance(Target.Transform.Position, Transform.Position) : float.PositiveInfinity;

    /// <summary>True when a ray from the muzzle toward the player's aim point first hits an object tagged like the player.</summary>
    public bool IsInVisibility()
    {
        if (gunpoint == null || gunpoint.SceneObject.IsDestroyed) return false;
        if (Target == null || Target.IsDestroyed) Target = Engine.FindWithTag(GameTags.Player);
        if (Target == null) return false;
        var origin = gunpoint.Position;
        var aim = Target.Transform.Position + new Vector3(0, Targeting_Height, 0);
        if (!Engine.Physics.Raycast(origin, aim - origin, out var hit)) return false;
        return hit.SceneObject.Tag == Target.Tag;
    }

    /// <summary>Turns toward the player, pitch included, by RotationSpeed x the step's delta (at most all the way).</summary>
    public void ManualRotation()
    {
        if (Target == null) return;
        var look = MathUtil.LookRotation(Target.Transform.Position - Transform.Position);
        float t = MathF.Min(RotationSpeed * Time.DeltaTime, 1f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, t);
    }

    /// <summary>Chases: resumes the agent and heads for the player.</summary>
    public void MoveAI()
    {
        if (NavAI == null || !NavAI.IsActiveAndEnabled || Target == null) return;
        if (NavAI.IsStopped) NavAI.IsStopped = false;
        NavAI.Destination = Target.Transform.Position;
    }

    /// <summary>Sets the agent's stopped flag and zeroes its velocity, while the agent is enabled.</summary>
    public void StopMoving(bool Status)
    {
        if (NavAI == null || !NavAI.Enabled) return;
        NavAI.IsStopped = Status;
        NavAI.Velocity = Vector3.Zero;
    }

    /// <summary>Retreats to a random point away from the player while the player is closer than RetreatRange.</summary>
    public void Flee()
    {
        if (Target == null) return;
        float d = GetDistanceBetweenTarget();
        if (!(d < RetreatRange)) return;
        var away = Transform.Position - Target.Transform.Position;
        var r = Engine.Random.InsideUnitSphere;
        var destination = Transform.Position + (away + r * WeaponRange);
        if (NavAI == null || !NavAI.IsActiveAndEnabled) return;
        if (NavAI.IsStopped) NavAI.IsStopped = false;
        NavAI.Destination = destination;
    }

    /// <summary>Fires the held gun toward CenterPoint's orientation; the result is not used.</summary>
    public void FireWeapon()
    {
        if (gunmode == null) return;
        gunmode.FireWeapon(false, CenterPoint ?? Transform);
    }

    /// <summary>The run pose when moving; the idle pose otherwise, unless the run clip still plays.</summary>
    public void AnimationExecute(bool IsMove)
    {
        if (NavAI == null || !NavAI.IsActiveAndEnabled || Anim == null || gunmode == null) return;
        var run = gunmode.RunForward?.Name;
        if (IsMove)
        {
            if (run != null && !Anim.IsPlaying(run)) Anim.Play(run);
            return;
        }
        if (run != null && Anim.IsPlaying(run)) return;
        var idle = gunmode.Idle?.Name;
        if (idle != null && !Anim.IsPlaying(idle)) Anim.Play(idle);
    }

    /// <summary>Puts the held gun back at the hand anchor.</summary>
    public void Repostion()
    {
        if (gunmode == null || GunLocation == null) return;
        var t = gunmode.Transform;
        t.Position = Vector3.Zero;
        t.Position = GunLocation.Position;
        t.Rotation = GunLocation.Rotation;
    }

    protected override void OnPhysicsStep()
    {
        if (Audio != null && Audio.Pitch != Time.TimeScale) Audio.Pitch = Time.TimeScale;
        if (Health <= 0) return;
        visible = IsInVisibility();
        if (visible) ManualRotation();
        if (IsStun) return;
        if (CheckerPlayer == null || Target == null) return;
        float d = GetDistanceBetweenTarget();
        bool ready = gunmode != null && gunmode.AllowToFire;

        if (d > WeaponRange && CheckerPlayer.GetHealth() > 0)
        {
            MoveAI();
            AnimationExecute(true);
        }
        else if (d <= WeaponRange && ready && CheckerPlayer.GetHealth() > 0)
        {
            var u = Vector3.Normalize(Target.Transform.Position - Transform.Position);
            // Pressed against the player the muzzle's ray starts past the body and never sees it: back off to get a
            // clear shot, or the two stand locked together for good.
            if (!visible && d < RetreatRange) Flee();
            else if (Vector3.Dot(u, Transform.Forward) > 0.99f && visible)
            {
                if (FightBack) FireWeapon();
            }
            else ManualRotation();
            AnimationExecute(true);
        }
        else if ((d < WeaponRange || !ready) && CheckerPlayer.GetHealth() >= 0)
        {
            Flee();
            AnimationExecute(true);
        }
        else if (CheckerPlayer.GetHealth() <= 0)
        {
            AnimationExecute(false);
            StopMoving(true);
        }
    }
}
