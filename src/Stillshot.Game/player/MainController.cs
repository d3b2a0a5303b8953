using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// The player controller on the camera rig. It drives the hero body in <see cref="Character"/>, which the
/// game-flow controller replaces whenever the hero changes and hands over through <see cref="ReFreshStart"/>.
/// Every physics step it runs one fixed sequence: status display, time control, sticks, firing, animation, laser,
/// camera, movement, aim lock. While the hero stands still, time nearly stops.
/// </summary>
public partial class MainController : Behaviour
{
    const float NormalFixedStep = 0.02f;
    const float FirstFrameFixedStep = 0.1f;
    const float StickDeadZone = 0.1f;
    const float AimLockRange = 30f;

    public Template? StartingGun;
    public SceneObject? GunLocation;
    public Transform? CenterPoint_Gun;
    public GunScript? GunScript;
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
    /// <summary>Class-wide (kept in the engine's <see cref="GameValues"/>): the time scale while the hero stands still.</summary>
    public float SlowTime { get => Values.SlowTime; set => Values.SlowTime = value; }
    /// <summary>True while a match is being played; only the laser looks at it.</summary>
    public bool IsIngame;
    /// <summary>Class-wide (kept in the engine's <see cref="GameValues"/>): while true, time runs at normal speed even when the hero stands still.</summary>
    public bool DoSlowMo { get => Values.DoSlowMo; set => Values.DoSlowMo = value; }
    GameValues? values;
    GameValues Values => values ??= GameValues.Of(Engine);
    Transform? Lockin;
    bool ShowLaser = true;
    SequenceHandle DisLaser;
    float VerticValue;
    float Horizonvalue;
    float VerticValue2;
    float Horizonvalue2;
    public bool MobileF;
    float camRayLength = 100;

    // Where this step's physics move request puts the hero; movement later in the step moves it along.
    Vector3 moveTarget;
    bool moveRequested;

    /// <summary>This step's movement values: sideways, forward/back.</summary>
    public (float Horizontal, float Vertical) MoveValues => (Horizonvalue, VerticValue);
    /// <summary>This step's aim values (touch mode): sideways, forward/back.</summary>
    public (float Horizontal, float Vertical) AimValues => (Horizonvalue2, VerticValue2);
    /// <summary>The hero's own rigid body, found at set-up or re-binding.</summary>
    public Rigidbody? Body => rigid;
    /// <summary>The hero's clip animation player, found at set-up or re-binding.</summary>
    public ClipPlayer? Animation => Anim;
    /// <summary>The hero's own audio source (the slow-time sound), found at set-up or re-binding.</summary>
    public AudioSource? HeroAudio => AudioPlayer;
    /// <summary>The rig's own audio source (hurt and death sounds); its pitch follows the time scale.</summary>
    public AudioSource? RigAudio => Audio;
    /// <summary>The soldier locked this step, or null.</summary>
    public Transform? LockedTarget => Lockin;
    /// <summary>False for 2 s of real time after each shot.</summary>
    public bool LaserShown => ShowLaser;

    /// <summary>Laid over the view as time slows (fading in with the slowdown), so slow time shows at a glance.</summary>
    public Rgba SlowTimeTint = new(0.3f, 0.5f, 1f, 0.22f);

    protected override void OnCreate() => Engine.Time.TargetFrameRate = 80;

    protected override void OnFirstFrame()
    {
        LaserOff();
        PrepareInvoke(nameof(TriggerSlowMo));
        Engine.Render.TimeScaleTint = SlowTimeTint;
        BindBodies();
        BindAudio();
        DisableEnableRag(true);
        // The game flow may have armed this very body through ReFreshStart before this first frame;
        // a second copy would sit unused inside the first with its own 31 bullets.
        if (GunScript == null || GunScript.GunOwner != Character) SwitchWeapon(StartingGun != null);
        // At load, so the first run and idle poses of the match find their bones.
        Anim?.BindAll();
        Engine.Time.TimeScale = 1f;
        Engine.Time.FixedDeltaTime = FirstFrameFixedStep;
        ReloadPanel?.SetActive(false);
    }

    /// <summary>Re-binds the controller to the body now in <see cref="Character"/>; true keeps it out of play (menus).</summary>
    public void ReFreshStart(bool SelectionMode)
    {
        BindBodies();
        if (GunScript != null) GunScript.GunOwner = Character;
        BindAudio();
        AnimationRemove();
        AnimationSetup();
        DisableEnableRag(true);
        SwitchWeapon(StartingGun != null);
        Engine.Time.TimeScale = 1f;
        Engine.Time.FixedDeltaTime = NormalFixedStep;
        IsIngame = !SelectionMode;
    }

    void BindBodies()
    {
        if (Character == null) return;
        rigid = Character.GetComponent<Rigidbody>();
        rigids = Character.GetComponentsInChildren<Rigidbody>(true).ToArray();
        Colliders = Character.GetComponentsInChildren<Collider>(true).ToArray();
    }

    void BindAudio()
    {
        Anim = Character?.GetComponent<ClipPlayer>();
        AudioPlayer = Character?.GetComponent<AudioSource>();
        Audio = GetComponent<AudioSource>();
    }

    protected override void OnPhysicsStep()
    {
        moveRequested = false;
        CheckStatus();
        if (Health > 0) CharacterControlls();
        if (!(Health > 0) || Character == null) return;
        CamerarMovement();
        CharacterGravity();
        CharacterMovement();
        if (MobileF)
        {
            Lockin = GetTargetAhead(Character.Transform, AimLockRange);
            if (Lockin != null) FocusOnThis(Lockin);
            if (MathF.Abs(VerticValue2) < StickDeadZone && MathF.Abs(Horizonvalue2) < StickDeadZone && !AimHeld)
                RotateBaseOnMovement(VerticValue, Horizonvalue);
        }
        if (rigid != null) rigid.Velocity = Vector3.Zero;
    }

    bool AimHeld => AimingJoystick != null && AimingJoystick.Stick.IsHeld;
    bool AimAtEdge => AimingJoystick != null && AimingJoystick.Stick.IsPushedToEdge;

    void CharacterControlls()
    {
        CheckMovement();
        if (Character == null) return;
        if (rigid != null)
        {
            moveTarget = Character.Transform.Position - Character.Transform.Up * Time.FixedDeltaTime;
            moveRequested = true;
            rigid.MovePosition(moveTarget);
        }
        CharacterAction();
        var input = Engine.Input;
        if (MobileF)
        {
            VerticValue = input.GetOnScreenAxis(ButtonNames.Vertical);
            Horizonvalue = input.GetOnScreenAxis(ButtonNames.Horizontal);
            VerticValue2 = input.GetOnScreenAxis(ButtonNames.Vertical2);
            Horizonvalue2 = input.GetOnScreenAxis(ButtonNames.Horizontal2);
            if (AimHeld) CharacterRotation_Mobile_ManualAim();
            if (AimAtEdge) FireWeapon(false);
        }
        else
        {
            VerticValue = input.GetAxis(ButtonNames.Vertical);
            Horizonvalue = input.GetAxis(ButtonNames.Horizontal);
            CharacterRotation();
        }
        PlayAnimation();
        if (GunScript == null) return;
        if (ShowLaser && !Disablelaser)
        {
            if (IsIngame) GunScript.ActivateLaser();
        }
        else if (IsIngame) GunScript.DisableLaser();
    }

    /// <summary>
    /// True while the slow-time rule sees the hero standing: both move inputs inside the stick's dead zone. A stand
    /// lasts from the step the inputs fall inside it to the step either leaves it; the hold after a shot runs time at
    /// normal speed but does not end a stand (the hero has not moved), and a stick creeping inside the dead zone does not
    /// either, as time stays slow for it.
    /// </summary>
    public bool Standing { get; private set; }
    /// <summary>Stands begun so far; a kill under another number than the last one came after a walk.</summary>
    public int StandNumber { get; private set; }

    /// <summary>Slow time while the hero stands still and no shot's hold is on; normal speed otherwise.</summary>
    void CheckMovement()
    {
        var time = Engine.Time;
        bool still = MathF.Abs(VerticValue) < StickDeadZone && MathF.Abs(Horizonvalue) < StickDeadZone;
        if (still && !Standing) StandNumber++;
        Standing = still;
        if (still && !DoSlowMo)
        {
            time.TimeScale = SlowTime;
            time.FixedDeltaTime = time.TimeScale * NormalFixedStep;
            if (Audio != null) Audio.Pitch = time.TimeScale;
            // Asked every step; it starts the slow-time sound once instead of restarting it 50 times a second.
            AudioPlayer?.EnsurePlaying();
        }
        else
        {
            AudioPlayer?.Stop();
            time.TimeScale = 1f;
            time.FixedDeltaTime = NormalFixedStep;
            if (Audio != null) Audio.Pitch = 1f;
        }
    }

    void CharacterRotation_Mobile_ManualAim()
    {
        var a = new Vector3(-Horizonvalue2, 0, -VerticValue2);
        if (rigid != null) rigid.Velocity = Vector3.Zero;
        if (a.LengthSquared() > 0.001f) Character!.Transform.Rotation = MathUtil.LookRotation(a, Vector3.UnitY);
    }

    // A gamepad's right stick aims as the on-screen aiming stick does; its facing holds until the mouse moves again.
    bool stickAimed;
    System.Numerics.Vector2 pointerAtStickAim;

    void CharacterRotation()
    {
        if (PlayCam == null || Character == null) return;
        var input = Engine.Input;
        float ax = input.GetAxis(ButtonNames.Horizontal2), ay = input.GetAxis(ButtonNames.Vertical2);
        if (MathF.Abs(ax) >= StickDeadZone || MathF.Abs(ay) >= StickDeadZone)
        {
            stickAimed = true;
            pointerAtStickAim = input.PointerPosition;
            Character.Transform.Rotation = MathUtil.LookRotation(new Vector3(-ax, 0, -ay), Vector3.UnitY);
            if (rigid != null) rigid.Velocity = Vector3.Zero;
            return;
        }
        if (stickAimed && input.PointerPosition == pointerAtStickAim) return;
        stickAimed = false;
        var ray = PlayCam.ScreenPointToRay(input.PointerPosition);
        if (!Engine.Physics.Raycast(ray, out var hit, camRayLength, 1 << GameLayers.Floor)) return;
        var d = hit.Point - Character.Transform.Position;
        var flat = new Vector3(d.X, 0, d.Z);
        if (flat.LengthSquared() > 1e-8f) Character.Transform.Rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
        if (rigid != null) rigid.Velocity = Vector3.Zero;
    }

    /// <summary>Turns the hero toward where it walks; small stick values leave the facing alone.</summary>
    public void RotateBaseOnMovement(float Vertical, float Horizontal)
    {
        if (MathF.Abs(Vertical) < StickDeadZone && MathF.Abs(Horizontal) < StickDeadZone) return;
        var m = new Vector3(Horizontal, 0, Vertical);
        if (m.LengthSquared() > 0 && Character != null) Character.Transform.Rotation = MathUtil.LookRotation(-m, Vector3.UnitY);
    }

    void PlayAnimation()
    {
        if (GunScript == null || Anim == null) return;
        bool moving = MathF.Abs(VerticValue) > StickDeadZone || MathF.Abs(Horizonvalue) > StickDeadZone;
        var clip = moving ? GunScript.RunForward : GunScript.Idle;
        if (clip != null && !Anim.IsPlaying(clip.Name)) Anim.Play(clip.Name);
    }

    void CamerarMovement()
    {
        if (PLayerCam == null || Centerpoint == null) return;
        PLayerCam.LookAt(Centerpoint.Position);
        Centerpoint.LocalRotation = MathUtil.Euler(RotXposition, RotYposition, RotZposition);
        Centerpoint.Position = Character!.Transform.Position + new Vector3(mouseXposition, mouseYposition, mouseZposition);
    }

    void CharacterGravity()
    {
        if (VerticValue == 0 && Horizonvalue == 0) return;
        if (GroundBelow()) MoveHero(new Vector3(0, -movespeed, 0) * Time.FixedDeltaTime);
    }

    void CharacterMovement()
    {
        float dt = Time.DeltaTime;
        MoveHero(new Vector3(-movespeed * Horizonvalue * dt, 0, -movespeed * VerticValue * dt));
        if (GroundBelow()) MoveHero(new Vector3(0, -movespeed, 0) * dt);
    }

    bool GroundBelow() => Engine.Physics.Raycast(Character!.Transform.Position, -Vector3.UnitY, float.PositiveInfinity, Layers.DefaultRaycastMask);

    void MoveHero(Vector3 offset)
    {
        var t = Character!.Transform;
        t.Position += offset;
        // The move request made earlier in the step would put the body back where the step began.
        if (moveRequested && rigid != null)
        {
            moveTarget += offset;
            rigid.MovePosition(moveTarget);
        }
    }
}
