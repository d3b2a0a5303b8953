using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The player controller on the camera rig: it drives the hero body in <see cref="Character"/>, which the
/// game-flow controller replaces whenever the hero changes and hands over through <see cref="ReFreshStart"/>.
/// </summary>
public class MainController : Behaviour
{
    public Template? StartingGun;
    public SceneObject? GunLocation;
    public Transform? CenterPoint_Gun;
    public Transform? PLayerCam;
    public Transform? Centerpoint;
    public Camera? PlayCam;
    public SceneObject? Character;
    public float mouseYposition = 1;
    public float mouseZposition = 1;
    public float mouseXposition = 1;
    public float RotYposition;
    public float RotZposition;
    public float RotXposition;
    public float Health;
    public float movespeed;
    public UiLabel? HealthText;
    public UiLabel? AmmoText;
    Rigidbody? rigid;
    Rigidbody[] rigids = Array.Empty<Rigidbody>();
    Collider[] Colliders = Array.Empty<Collider>();
    ClipPlayer? Anim;
    AudioSource? Audio;
    AudioSource? AudioPlayer;
    public AudioClip[] HurtAudio = Array.Empty<AudioClip>();
    public AudioClip[] DeathAudio = Array.Empty<AudioClip>();
    public UiImage? WeaponImage;
    public UiJoystick? AimingJoystick;
    public bool LiveForEver = false;
    public SceneObject? ReloadPanel;
    public bool Disablelaser = false;
    public float Range = 2;
    /// <summary>Class-wide time scale while the hero stands still.</summary>
    public static float SlowTime = 0.08f;
    /// <summary>True while a match is being played; only the laser looks at it.</summary>
    public bool IsIngame;
    /// <summary>Class-wide: while true, time runs at normal speed even when the hero stands still.</summary>
    public static bool DoSlowMo = false;
    float VerticValue;
    float Horizonvalue;
    public bool MobileF;

    const float NormalFixedStep = 0.02f;
    const float FirstFrameFixedStep = 0.1f;

    /// <summary>This step's movement values: sideways, forward/back.</summary>
    public (float Horizontal, float Vertical) MoveValues => (Horizonvalue, VerticValue);
    /// <summary>The hero's own rigid body, found at set-up or re-binding.</summary>
    public Rigidbody? Body => rigid;
    /// <summary>The hero's clip animation player, found at set-up or re-binding.</summary>
    public ClipPlayer? Animation => Anim;
    /// <summary>The hero's own audio source (the slow-time sound), found at set-up or re-binding.</summary>
    public AudioSource? HeroAudio => AudioPlayer;

    protected override void OnCreate() => Engine.Time.TargetFrameRate = 80;

    protected override void OnFirstFrame()
    {
        BindCharacter();
        DisableEnableRag(true);
        Engine.Time.TimeScale = 1f;
        Engine.Time.FixedDeltaTime = FirstFrameFixedStep;
        ReloadPanel?.SetActive(false);
    }

    /// <summary>Re-binds the controller to the body now in <see cref="Character"/>; true keeps it out of play (menus).</summary>
    public void ReFreshStart(bool SelectionMode)
    {
        BindCharacter();
        DisableEnableRag(true);
        Engine.Time.TimeScale = 1f;
        Engine.Time.FixedDeltaTime = NormalFixedStep;
        IsIngame = !SelectionMode;
    }

    void BindCharacter()
    {
        Audio = GetComponent<AudioSource>();
        if (Character == null) return;
        rigid = Character.GetComponent<Rigidbody>();
        rigids = Character.GetComponentsInChildren<Rigidbody>(true).ToArray();
        Colliders = Character.GetComponentsInChildren<Collider>(true).ToArray();
        Anim = Character.GetComponent<ClipPlayer>();
        AudioPlayer = Character.GetComponent<AudioSource>();
    }

    /// <summary>Takes damage; at 0 or below the hero dies: health exactly 0, time back to normal.</summary>
    public void HealthPlayer(float IncDamage)
    {
        if (!LiveForEver) Health -= IncDamage;
        var random = Engine.Random;
        if (HurtAudio.Length > 0)
        {
            random.InitState(Engine.Clock.Now.Millisecond);
            Audio?.PlayOneShot(HurtAudio[random.Range(0, HurtAudio.Length)]);
        }
        if (Health > 0) return;
        Engine.Time.TimeScale = 1f;
        Engine.Time.FixedDeltaTime = NormalFixedStep;
        VerticValue = 0;
        Horizonvalue = 0;
        if (DeathAudio.Length > 0) Audio?.PlayOneShot(DeathAudio[random.Range(0, DeathAudio.Length)]);
        if (Anim != null) Anim.Enabled = false;
        Health = 0;
    }

    /// <summary>True: ragdoll off (animated body). False: ragdoll on.</summary>
    public void DisableEnableRag(bool Status)
    {
        string ownTag = Character?.Tag ?? "";
        foreach (var body in rigids)
            if (body != null && !body.IsDestroyed && body.SceneObject.Tag != "Weapon") body.IsKinematic = Status;
        foreach (var collider in Colliders)
        {
            if (collider == null || collider.IsDestroyed) continue;
            string tag = collider.SceneObject.Tag;
            if (tag != ownTag && tag != "Weapon") collider.Enabled = !Status;
        }
        if (rigid != null) rigid.IsKinematic = false;
    }
}
