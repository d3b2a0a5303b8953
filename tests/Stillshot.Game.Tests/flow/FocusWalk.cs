using Stillshot.Platform;

namespace Stillshot.Game.Tests;

/// <summary>
/// Screens reached and played through the UI's focus alone: once with the keyboard (the navigation buttons the keys
/// feed, Esc), once with a fed gamepad (recorded readings through the pad reader and the device frame: D-pad, bumpers,
/// A, B, Start). No pointer and no press by name.
/// </summary>
static class FocusWalk
{
    /// <summary>A player's hands on one device: move the focus, press, back out.</summary>
    public abstract class Hands(GameRun run)
    {
        protected readonly GameRun Run = run;
        public abstract void Nav(string nav);
        public abstract void Back();

        public UiControl? Focused => Run.Engine.Ui.Focused;

        /// <summary>Steps through the screen order to the control of that name; fails naming what was passed.</summary>
        public void Goto(string name)
        {
            var seen = new List<string>();
            for (int i = 0; i < 40; i++)
            {
                var f = Focused;
                Assert.True(f != null, $"nothing has the focus on the way to {name}");
                if (f.SceneObject.Name == name) return;
                seen.Add(f.SceneObject.Name);
                Nav(UiNavigation.Next);
            }
            Assert.Fail($"{name} never took the focus; passed {string.Join(", ", seen)}");
        }

        public void Press(string name)
        {
            Goto(name);
            Nav(UiNavigation.Submit);
            Run.Host.Frames(2);
        }
    }

    sealed class Keys(GameRun run) : Hands(run)
    {
        // A key is down for a frame or more, as the host reports it.
        public override void Nav(string nav)
        {
            Run.Engine.Input.SetButton(nav, true);
            Run.Host.Frame();
            Run.Engine.Input.SetButton(nav, false);
            Run.Host.Frames(2);
        }

        public override void Back()
        {
            Run.Engine.Input.PressButton(ButtonNames.Cancel);
            Run.Engine.Input.PressButton(ButtonNames.Menu);
            Run.Host.Frames(3);
        }
    }

    sealed class Pad(GameRun run) : Hands(run)
    {
        readonly GamepadReader reader = new(NullLog.Instance);
        readonly DeviceFrame frame = new();

        static readonly Dictionary<string, GamepadButtons> Map = new()
        {
            [UiNavigation.Up] = GamepadButtons.DPadUp,
            [UiNavigation.Down] = GamepadButtons.DPadDown,
            [UiNavigation.Left] = GamepadButtons.DPadLeft,
            [UiNavigation.Right] = GamepadButtons.DPadRight,
            [UiNavigation.Next] = GamepadButtons.RightShoulder,
            [UiNavigation.Previous] = GamepadButtons.LeftShoulder,
            [UiNavigation.Submit] = GamepadButtons.A,
        };

        void Hold(GamepadButtons held)
        {
            reader.Read(new GamepadState { Connected = true, Name = "Recorded Pad", Buttons = held });
            frame.Clear();
            frame.Add(reader, Run.Engine.Ui.HasFocusTargets);
            frame.WriteTo(Run.Engine.Input, ButtonNames.Devices);
            Run.Host.Frame();
        }

        void Tap(GamepadButtons b)
        {
            Hold(b);
            Hold(GamepadButtons.None);
            Hold(GamepadButtons.None);
        }

        public override void Nav(string nav) => Tap(Map[nav]);

        // B backs out of a menu; in play only Start opens the in-game menu.
        public override void Back() => Tap(Run.Engine.Ui.HasFocusTargets ? GamepadButtons.B : GamepadButtons.Start);
    }

    static Hands HandsFor(string device, GameRun run) => device == "keys" ? new Keys(run) : new Pad(run);

    /// <summary>The screen's object and the steps that open it from the main menu: a button to press, "back", or "die".</summary>
    public static TheoryData<string, string, string> Screens() => WithBothDevices([.. MenuScreens, .. MatchScreens]);

    /// <summary>The main menu and the screens it opens.</summary>
    public static TheoryData<string, string, string> ScreensOfTheMenu() => WithBothDevices(MenuScreens);

    /// <summary>The screens of a match: its tutorial, pause menu and what opens from it, the death card, the rating prompt.</summary>
    public static TheoryData<string, string, string> ScreensOfAMatch() => WithBothDevices(MatchScreens);

    static readonly (string screen, string path)[] MenuScreens =
    [
        ("MainMenu", ""),
        ("HeroSelector", ButtonNames.HeroesButton),
        ("MapSelector", ButtonNames.MapsButton),
        ("TutorialFrame_Previewonly", ButtonNames.TutorialButton),
        ("SettingsMenu", ButtonNames.GraphicsButton),
        ("SoundMenu", ButtonNames.SoundButton),
        ("ControlsMenu", ButtonNames.ControlsButton),
        ("AccessMenu", ButtonNames.ControlsButton + " " + ButtonNames.AccessibilityButton),
    ];

    static readonly (string screen, string path)[] MatchScreens =
    [
        ("ControlsMenu", ButtonNames.StartButton + " back " + ButtonNames.PauseSettingsButton + " " + ButtonNames.PauseControlsButton),
        ("TutorialFrame", "first " + ButtonNames.StartButton),
        ("InGameMenu", ButtonNames.StartButton + " back"),
        ("PauseSettings", ButtonNames.StartButton + " back " + ButtonNames.PauseSettingsButton),
        ("SoundMenu", ButtonNames.StartButton + " back " + ButtonNames.PauseSettingsButton + " " + ButtonNames.PauseSoundButton),
        ("SettingsMenu", ButtonNames.StartButton + " back " + ButtonNames.PauseSettingsButton + " " + ButtonNames.PauseGraphicsButton),
        ("MenuDeath", ButtonNames.StartButton + " die"),
        ("RateAppPanel", "rate " + ButtonNames.StartButton + " die"),
    ];

    static TheoryData<string, string, string> WithBothDevices((string screen, string path)[] screens)
    {
        var data = new TheoryData<string, string, string>();
        foreach (var device in new[] { "keys", "pad" })
            foreach (var (screen, path) in screens) data.Add(device, screen, path);
        return data;
    }

    public static GameRun Open(string device, string path, out Hands hands)
    {
        var run = new GameRun(start: false);
        bool first = path.StartsWith("first", StringComparison.Ordinal);
        run.WriteSettings(d => d.IsFirst = first);
        run.Start();
        hands = HandsFor(device, run);
        foreach (var step in path.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "first": break;
                case "rate": run.Values.RateMyAppCount = 4; break;
                case "back": hands.Back(); break;
                case "die": run.KillHero(); run.Host.RunFor(2.5); break;
                default: hands.Press(step); break;
            }
        }
        return run;
    }

    /// <summary>The focusable controls that the screen itself holds, in screen order.</summary>
    public static List<UiControl> ControlsOn(GameRun run, string screen)
    {
        var panel = run.Engine.Scenes.ActiveScene.Find(screen)!;
        Assert.True(panel.ActiveInHierarchy, $"{screen} did not open");
        var list = new List<UiControl>();
        foreach (var c in panel.GetComponentsInChildren<UiControl>())
            if (c.IsActiveAndEnabled && c.Interactable && c.Focusable) list.Add(c);
        return list;
    }

    /// <summary>Opens the screen afresh for each of its controls, takes the focus there and presses it.</summary>
    public static void PressEveryControl(string device, string screen, string path)
    {
        List<string> names;
        using (var run = Open(device, path, out _)) names = ControlsOn(run, screen).ConvertAll(c => c.SceneObject.Name);
        foreach (var name in names)
        {
            using var run = Open(device, path, out var hands);
            var control = ControlsOn(run, screen).Find(c => c.SceneObject.Name == name)!;
            hands.Goto(name);
            switch (control)
            {
                case UiButton b:
                    int clicks = 0;
                    b.OnClick.Add(() => clicks++);
                    hands.Nav(UiNavigation.Submit);
                    Assert.True(clicks == 1, $"{device}: Submit on {name} ({screen}) clicked {clicks} times");
                    break;
                case UiSlider s:
                    float was = s.Value;
                    hands.Nav(was > 0.5f ? UiNavigation.Left : UiNavigation.Right);
                    Assert.NotEqual(was, s.Value);
                    break;
                case UiDropdown d:
                    hands.Nav(UiNavigation.Submit);
                    Assert.True(d.IsOpen, $"{device}: Submit did not open {name}");
                    break;
                default:
                    Assert.Fail($"{name} is a {control.GetType().Name}, which focus does not press");
                    break;
            }
        }
    }
}
