using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>Damage, stun, death as a ragdoll, the dropped gun and the vanish back into the spawner's pool.</summary>
public partial class AIShooter : IDamageable
{
    const float VanishDelay = 3f;

    // The bones' local poses from the first frame, so a reused soldier stands up again.
    Transform[] restBones = Array.Empty<Transform>();
    Vector3[] restPositions = Array.Empty<Vector3>();
    Quaternion[] restRotations = Array.Empty<Quaternion>();

    // The weapons' way in: bullets, blasts, thrown props and guns hand their hit over here.
    float IDamageable.Health => Health;
    bool IDamageable.Armoured => false;
    Template? IDamageable.BloodEffect => BloodEffect;
    public HitSource LastHit { get; private set; }
    void IDamageable.TakeHit(in Hit hit)
    {
        LastHit = hit.Source;
        HealthAI(hit.Damage, hit.Explosion);
    }
    void IDamageable.Stun() => TriggerStun();

    /// <summary>
    /// The damage entry point. Callers call it only while <see cref="Health"/> is above 0 and read Health afterwards:
    /// 0 means the soldier has just died. Explosions pass the whole remaining health with <paramref name="DieOnExplosion"/> set.
    /// </summary>
    public void HealthAI(float IncDamage, bool DieOnExplosion)
    {
        _ExploadDeath = DieOnExplosion;
        Health = Health - IncDamage;
        Engine.Random.InitState(Engine.Clock.Millisecond());
        PlayOne(HurtAudio);
        if (Health > 0) return;

        Health = 0;
        status?.UpdateKill(0);
        PlayOne(DeathAudio);
        if (rigid != null) rigid.IsKinematic = true;
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        if (NavAI != null) NavAI.Enabled = false;
        Anim?.Stop();
        DisableEnableRag(false);
        StartVanish();
    }

    ReusableWait? vanish;

    // Room for a gun's body and colliders on top of the soldier's own parts.
    const int GunParts = 8;

    /// <summary>
    /// Called at load on a pooled copy that is switched on and about to be put away: makes what its first life and
    /// death would make in play (the part lists, the rest pose, its bones' collision shapes, its ragdoll's joints, its clips' bones)
    /// and leaves it as it was. Draws nothing from the shared random.
    /// </summary>
    public void Rehearse()
    {
        rigid = GetComponent<Rigidbody>();
        GatherHierarchy();
        rigids.Capacity = rigids.Count + GunParts;
        Colliders.Capacity = Colliders.Count + GunParts;
        RememberRestPose();
        foreach (var c in Colliders)
        {
            if (c.Enabled || c.SceneObject.Tag == GameTags.Weapon) continue;
            c.Enabled = true;
            c.Enabled = false;
        }
        GetComponent<Ragdoll>()?.MakeJoints();
        GetComponent<ClipPlayer>()?.BindAll();
        rigids.Clear();
        Colliders.Clear();
    }
    SequenceHandle vanishRun;

    // Every life ends in the same wait: one routine per soldier, restarted, instead of an iterator per death.
    // A blast over a body already vanishing starts a second one, as a fresh iterator would have.
    void StartVanish()
    {
        if (vanishRun.IsRunning) { StartSequence(ToVanish()); return; }
        vanish ??= new ReusableWait(BeginVanish, Wait.For(VanishDelay), EndVanish);
        vanishRun = StartSequence(vanish.Restart());
    }

    void BeginVanish()
    {
        KeepGunOffTheBody();
        gunmode?.DropWeapon();
    }

    void EndVanish()
    {
        gunmode = null;
        SceneObject.SetActive(false);
    }

    /// <summary>The stun entry point, for a soldier still alive after a hit; ignored while a stun runs.</summary>
    public void TriggerStun()
    {
        if (IsStun) return;
        AnimationExecute(false);
        StopMoving(true);
        StartSequence(PlayStun());
    }

    /// <summary>Plays a random stun clip; the stun lasts as long as that clip plays.</summary>
    IEnumerator<Wait> PlayStun()
    {
        if (HitAnimation.Length == 0 || Anim == null) yield break;
        Engine.Random.InitState(Engine.Clock.Millisecond());
        var clip = HitAnimation[Engine.Random.Range(0, HitAnimation.Length)];
        string name = clip?.Name ?? "";
        Anim.Play(name);
        IsStun = true;
        yield return Wait.Frame;
        while (Anim.IsPlaying(name))
        {
            IsStun = true;
            yield return Wait.Frame;
        }
        IsStun = false;
    }

    /// <summary>Drops the gun at once, then frees the soldier for the pool after 3 seconds of game time.</summary>
    IEnumerator<Wait> ToVanish()
    {
        BeginVanish();
        yield return Wait.For(VanishDelay);
        EndVanish();
    }

    /// <summary>Drops the held gun where it is.</summary>
    public void ThrowMe() => gunmode?.DropWeapon();

    /// <summary>Deactivates the soldier.</summary>
    public void hideAI() => SceneObject.SetActive(false);

    /// <summary>After a death that was not an explosion, stops ragdoll parts flying at 10 units per second or more.</summary>
    public void RemoveVelocity()
    {
        foreach (var body in rigids)
        {
            if (body == null || body.IsDestroyed || body.SceneObject.Tag == GameTags.Weapon) continue;
            if (body.Speed >= 10 && !_ExploadDeath) body.Velocity = Vector3.Zero;
        }
    }

    /// <summary>The falling gun shares the bones' collision group, so the body it fell from does not kick it away.</summary>
    void KeepGunOffTheBody()
    {
        var gunBody = gunmode?.GetComponent<Rigidbody>();
        if (gunBody == null) return;
        foreach (var b in rigids)
        {
            if (!IsBone(b) || b.CollisionGroup == 0) continue;
            gunBody.CollisionGroup = b.CollisionGroup;
            return;
        }
    }

    void PlayOne(AudioClip[] clips)
    {
        if (clips.Length == 0) return;
        var clip = clips[Engine.Random.Range(0, clips.Length)];
        Audio?.PlayOneShot(clip);
    }

    void RememberRestPose()
    {
        int n = 0;
        foreach (var b in rigids) if (IsBone(b)) n++;
        if (restBones.Length != n)
        {
            restBones = new Transform[n];
            restPositions = new Vector3[n];
            restRotations = new Quaternion[n];
        }
        int i = 0;
        foreach (var b in rigids)
        {
            if (!IsBone(b)) continue;
            restBones[i] = b.Transform;
            restPositions[i] = b.Transform.LocalPosition;
            restRotations[i] = b.Transform.LocalRotation;
            i++;
        }
    }

    void RestorePose()
    {
        for (int i = 0; i < restBones.Length; i++)
        {
            var t = restBones[i];
            if (t.SceneObject.IsDestroyed || t.Parent == null) continue;
            t.LocalPosition = restPositions[i];
            t.LocalRotation = restRotations[i];
        }
    }

    bool IsBone(Rigidbody b) => b != null && b != rigid && b.SceneObject.Tag != GameTags.Weapon;
}
