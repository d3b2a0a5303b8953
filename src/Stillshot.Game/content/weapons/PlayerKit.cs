using System.Numerics;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// What the player controller needs from the scene besides the hero: the status display (health, ammunition,
/// weapon icon, reload panel), the two sticks, the on-screen reload and pick-up buttons, and the hurt and
/// death sounds. Built into the in-match controls layer, so it shows only while a match is played.
/// </summary>
public static class PlayerKit
{
    static readonly Vector2 TopLeft = new(0, 0);
    static readonly Vector2 BottomLeft = new(0, 1), BottomRight = new(1, 1), TopRight = new(1, 0);
    // Opaque: a barrel or a tank behind the HUD never shows through its figures.
    static readonly Rgba Plate = new(0.07f, 0.08f, 0.12f, 1f);
    static readonly Rgba Warm = Rgba.FromBytes(255, 196, 60);

    /// <summary>The key legend's height when text is drawn larger; the sound captions sit above it.</summary>
    public const float LegendTallHeight = 80f;

    /// <summary>Keyboard-and-mouse play shows its keys instead of the sticks.</summary>
    static void KeyLegend(SceneObject controls)
    {
        const float Height = 44f;
        var plate = controls.AddPanel("KeyLegend", Plate, BottomLeft, new Vector2(20, -20), new Vector2(700, Height)).SceneObject;
        plate.GetComponent<UiPanel>()!.Roundness = 0.3f;
        var text = plate.AddLabel("KeyLegendText", "WASD move   MOUSE aim   CLICK fire   E pick up / switch   R reload   ESC menu", 18,
            TopLeft, new Vector2(14, 0), new Vector2(680, Height), TextAlign.Left);
        text.Color = new Rgba(0.85f, 0.88f, 0.94f);
        // Larger text (an accessibility choice) needs two lines' room, or the painter keeps it at its own size.
        var room = plate.AddComponent<TextRoom>();
        room.Boxes = [plate.GetComponent<UiRect>()!, text.GetComponent<UiRect>()!];
        room.Height = Height;
        room.TallHeight = LegendTallHeight;
        Follow(text, "{MoveUp}{MoveLeft}{MoveDown}{MoveRight} move   MOUSE aim   {Fire} fire   {Switch} pick up / switch   {Reload} reload   ESC menu");
    }

    /// <summary>The label names the keys the player has bound, and follows them when they change.</summary>
    static void Follow(UiLabel? label, string format)
    {
        if (label == null) return;
        var caption = label.SceneObject.AddComponent<KeyCaption>();
        caption.Label = label;
        caption.Format = format;
    }

    /// <summary>This match's kills, beside health and ammunition.</summary>
    static void KillsPlate(SceneObject controls)
    {
        var plate = controls.AddPanel("KillsPlate", Plate, TopLeft, new Vector2(330, 14), new Vector2(110, 76)).SceneObject;
        plate.GetComponent<UiPanel>()!.Roundness = 0.2f;
        plate.AddLabel("KillsCaption", "KILLS", 16, TopLeft, new Vector2(16, 6), new Vector2(80, 20), TextAlign.Left).Color = new Rgba(0.75f, 0.8f, 0.88f);
        var kills = plate.AddLabel("KillsText", "0", 36, TopLeft, new Vector2(16, 28), new Vector2(80, 42), TextAlign.Left);
        kills.Color = Warm;
        plate.AddComponent<KillsDisplay>().KillsText = kills;
    }

    /// <summary>A small gauge beside the kills: how fast time runs now, as a bar and a number.</summary>
    static void TimeGauge(SceneObject controls, MainController controller)
    {
        var plate = controls.AddPanel("TimeMeter", Plate, TopLeft, new Vector2(452, 14), new Vector2(150, 76)).SceneObject;
        plate.GetComponent<UiPanel>()!.Roundness = 0.2f;
        plate.AddLabel("TimeCaption", "TIME", 16, TopLeft, new Vector2(12, 6), new Vector2(60, 20), TextAlign.Left).Color = new Rgba(0.75f, 0.8f, 0.88f);
        var value = plate.AddLabel("TimeScaleText", "1.00x", 22, TopRight, new Vector2(-12, 4), new Vector2(80, 24), TextAlign.Right);
        value.Color = Rgba.White;
        var track = plate.AddPanel("TimeTrack", new Rgba(1f, 1f, 1f, 0.12f), TopLeft, new Vector2(15, 44), new Vector2(120, 16)).SceneObject;
        var fill = track.AddPanel("TimeFill", Rgba.FromBytes(120, 200, 255), TopLeft, Vector2.Zero, new Vector2(120, 16));
        var meter = controller.SceneObject.GetComponent<TimeMeter>() ?? controller.SceneObject.AddComponent<TimeMeter>();
        meter.Controller = controller;
        meter.Value = value;
        meter.Fill = fill.SceneObject.GetComponent<UiRect>();
        var rig = controller.SceneObject;
        (rig.GetComponent<HitCues>() ?? rig.AddComponent<HitCues>()).Controller = controller;
        (rig.GetComponent<ThreatArrows>() ?? rig.AddComponent<ThreatArrows>()).Controller = controller;
    }

    /// <summary>The match HUD; in touch mode (<see cref="MainController.MobileF"/>) with both sticks, else with a key legend.</summary>
    public static void Build(SceneObject controls, MainController controller)
    {
        var status = controls.AddPanel("StatusPlate", Plate, TopLeft, new Vector2(20, 14), new Vector2(300, 76)).SceneObject;
        status.GetComponent<UiPanel>()!.Roundness = 0.2f;
        status.AddLabel("HealthCaption", "HEALTH", 16, TopLeft, new Vector2(16, 6), new Vector2(120, 20), TextAlign.Left).Color = new Rgba(0.75f, 0.8f, 0.88f);
        var health = status.AddLabel("HealthText", "", 36, TopLeft, new Vector2(16, 28), new Vector2(130, 42), TextAlign.Left);
        health.Color = Rgba.White;
        var icon = status.AddImage("WeaponImage", null, TopRight, new Vector2(-12, 6), new Vector2(120, 42), preserveAspect: true);
        var ammo = status.AddLabel("AmmoText", "", 20, TopRight, new Vector2(-12, 50), new Vector2(120, 22), TextAlign.Right);
        ammo.Color = Warm;

        KillsPlate(controls);
        TimeGauge(controls, controller);

        // Under the ammunition it is about, clear of the fight around the hero in the middle of the view.
        var reload = controls.AddPanel("ReloadPanel", Plate, TopLeft, new Vector2(20, 96), new Vector2(300, 48)).SceneObject;
        reload.GetComponent<UiPanel>()!.Roundness = 0.3f;
        var reloadText = reload.CreateChild("Text");
        reloadText.AddComponent<UiRect>().Fill(4);
        var label = reloadText.AddComponent<UiLabel>();
        label.Text = "RELOADING";
        label.FontSize = 26;
        label.Color = Warm;

        UiJoystick? aim = null;
        if (controller.MobileF)
        {
            controls.AddJoystick("MoveStick", ButtonNames.Horizontal, ButtonNames.Vertical, BottomLeft, new Vector2(40, -40), new Vector2(260, 260), 60);
            aim = controls.AddJoystick("AimStick", ButtonNames.Horizontal2, ButtonNames.Vertical2, BottomRight, new Vector2(-40, -40), new Vector2(260, 260), 60);
            aim.KnobColor = new Rgba(1f, 0.45f, 0.35f, 0.7f);
        }
        else KeyLegend(controls);

        // The on-screen buttons stay in desktop mode too, beside their keys, so a mouse player can still use them.
        float column = controller.MobileF ? -320 : -40;
        var reloadButton = controls.AddButton(ButtonNames.ReloadButton, controller.MobileF ? "RELOAD" : "RELOAD  [R]", BottomRight, new Vector2(column, -40), new Vector2(controller.MobileF ? 130 : 170, 56), 22);
        if (!controller.MobileF) Follow(reloadButton.Caption, "RELOAD  [{Reload}]");
        reloadButton.OnClick.Add(controller.ReloadTheGunNow);
        // Play's own buttons are for the pointer: the keys and pad have R, E, X and Y, and arrows move the hero.
        reloadButton.Focusable = false;
        var pickUp = controls.AddButton(ButtonNames.PickUpButton, controller.MobileF ? "PICK UP" : "PICK UP / SWITCH  [E]", BottomRight, new Vector2(column, -110), new Vector2(controller.MobileF ? 130 : 250, 56), controller.MobileF ? 22 : 20);
        if (!controller.MobileF) Follow(pickUp.Caption, "PICK UP / SWITCH  [{Switch}]");
        pickUp.OnClick.Add(() => controller.SwitchWeapon(false));
        pickUp.Focusable = false;
        var prompt = controller.SceneObject.GetComponent<PickUpPrompt>() ?? controller.SceneObject.AddComponent<PickUpPrompt>();
        prompt.Controller = controller;
        prompt.Button = pickUp.SceneObject;
        pickUp.SceneObject.SetActive(false);

        controller.HealthText = health;
        controller.AmmoText = ammo;
        controller.WeaponImage = icon;
        controller.ReloadPanel = reload;
        controller.AimingJoystick = aim;
        controller.HurtAudio = PlayerSounds.Hurt;
        controller.DeathAudio = PlayerSounds.Death;
    }
}

/// <summary>The hero's hurt grunts and death cry, synthesized once.</summary>
public static class PlayerSounds
{
    public static readonly AudioClip[] Hurt = { Cry("Hurt1", 0.18f, 190, 140), Cry("Hurt2", 0.2f, 165, 120), Cry("Hurt3", 0.16f, 210, 150) };
    public static readonly AudioClip[] Death = { Cry("Death1", 0.9f, 180, 70), Cry("Death2", 1.1f, 150, 55) };

    /// <summary>A voiced tone sliding from <paramref name="fromHz"/> to <paramref name="toHz"/> with a breathy edge.</summary>
    static AudioClip Cry(string name, float seconds, float fromHz, float toHz)
    {
        var rng = new Random(ClipShaping.Seed(name));
        int rate = AudioClip.DefaultSampleRate;
        var s = new float[(int)(seconds * rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float k = t / seconds;
            phase += 2 * Math.PI * (fromHz + (toHz - fromHz) * k) / rate;
            float voice = (float)(Math.Sin(phase) + 0.5 * Math.Sin(2 * phase) + 0.25 * Math.Sin(3 * phase));
            float breath = (float)(rng.NextDouble() * 2 - 1) * 0.25f;
            float env = MathF.Min(1f, t * 80f) * MathF.Pow(1 - k, 1.5f);
            s[i] = (voice * 0.4f + breath) * env;
        }
        return ClipShaping.OneShot(name, s, rate, 0.7f);
    }
}
