/*
 * Drives keyboard-style navigation through a headless UI and checks which control holds the focus.
 * Tests build controls on a UiFixture, run a frame so that the UI picks its first focus, then send
 * navigation buttons through Nav, or hold them with SetButton where timing matters. Control
 * positions decide where an arrow leads, while Next and Previous follow the order of creation, so
 * changing the layout or the order of the Add calls changes the expected results.
 */
using System.Numerics;

namespace Stillshot.Platform.Tests;

/// <summary>The keyboard's and gamepad's way through the UI: one focused control, moved and pressed by the navigation buttons.</summary>
public class UiFocusTests
{
    static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>
    /// Presses a navigation button once and runs three frames, so the press has taken effect before
    /// the caller looks at the focus.
    /// </summary>
    static void Nav(UiFixture f, string name)
    {
        f.Input.PressButton(name);
        f.Host.Frames(3);
    }

    /// <summary>A column of three buttons with a fourth beside the middle one; every click is logged by name.</summary>
    static (UiFixture f, UiButton[] b, List<string> clicks) Menu()
    {
        var f = new UiFixture();
        var root = f.Root();
        var clicks = new List<string>();
        var b = new[]
        {
            root.AddButton("Play", "PLAY", TopLeft, new Vector2(100, 100), new Vector2(300, 60)),
            root.AddButton("Heroes", "HEROES", TopLeft, new Vector2(100, 180), new Vector2(300, 60)),
            root.AddButton("Quit", "QUIT", TopLeft, new Vector2(100, 260), new Vector2(300, 60)),
            root.AddButton("Side", "SIDE", TopLeft, new Vector2(500, 190), new Vector2(200, 40)),
        };
        // The handlers only record names, so a test can show both that a click happened and that
        // moving the focus caused none.
        foreach (var x in b) { var n = x.Name; x.OnClick.Add(() => clicks.Add(n)); }
        // The default is deliberately not the first button, so a focus on Heroes can only come
        // from this flag.
        b[1].DefaultFocus = true;
        f.Host.Frame();
        return (f, b, clicks);
    }

    [Fact]
    public void A_screen_focuses_its_main_button_and_the_arrows_move_to_the_nearest_in_line()
    {
        var (f, b, clicks) = Menu();
        var ui = f.Engine.Ui;
        Assert.Same(b[1], ui.Focused);
        Assert.True(b[1].IsFocused);
        Assert.True(ui.HasFocusTargets);

        // Numbers are indexes into b, and each step starts where the last ended. The second Down
        // stays on Quit because arrows do not wrap. Right from Play reaches Side although it sits
        // lower, and Left from Side picks Heroes, the nearest in height. Next runs 1, 2, 3 and
        // wraps to 0, and Previous wraps back to 3.
        var steps = new (string nav, int expected)[]
        {
            (UiNavigation.Down, 2), (UiNavigation.Down, 2), (UiNavigation.Up, 1), (UiNavigation.Up, 0),
            (UiNavigation.Right, 3), (UiNavigation.Left, 1), (UiNavigation.Next, 2), (UiNavigation.Next, 3),
            (UiNavigation.Next, 0), (UiNavigation.Previous, 3),
        };
        foreach (var (nav, expected) in steps)
        {
            Nav(f, nav);
            Assert.True(b[expected] == ui.Focused, $"{nav} should focus {b[expected].Name}, focused {ui.Focused}");
        }
        Assert.Empty(clicks);

        // The walk ended on Side, so Submit must click that button and no other.
        Nav(f, UiNavigation.Submit);
        Assert.Equal(["Side"], clicks);
    }

    [Fact]
    public void Holding_a_direction_repeats_after_a_pause_and_holding_submit_presses_once()
    {
        var f = new UiFixture();
        var root = f.Root();
        var buttons = new List<UiButton>();
        int presses = 0;
        for (int i = 0; i < 6; i++)
        {
            var b = root.AddButton("B" + i, "", TopLeft, new Vector2(100, 20 + i * 100), new Vector2(200, 60));
            b.OnClick.Add(() => presses++);
            buttons.Add(b);
        }
        f.Host.Frame();
        // No button is marked as default here, so the focus starts on the first one.
        Assert.Same(buttons[0], f.Engine.Ui.Focused);

        f.Input.SetButton(UiNavigation.Down, true);
        // After 0.3 s only the initial press has counted, moving the focus from 0 to 1. By 0.7 s
        // the repeats must have brought it to index 3 or further; 5 is the last button. The range
        // leaves room for the exact repeat timing.
        f.Host.RunFor(0.3);
        Assert.Same(buttons[1], f.Engine.Ui.Focused);
        f.Host.RunFor(0.4);
        int reached = buttons.IndexOf((UiButton)f.Engine.Ui.Focused!);
        Assert.InRange(reached, 3, 5);
        f.Input.SetButton(UiNavigation.Down, false);

        // Submit is held for a full second, longer than the pause that made Down repeat, and must
        // still count as one press.
        f.Input.SetButton(UiNavigation.Submit, true);
        f.Host.RunFor(1.0);
        f.Input.SetButton(UiNavigation.Submit, false);
        f.Host.Frames(2);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void A_covering_screen_takes_the_focus_and_hands_it_back_to_its_opener_when_it_closes()
    {
        var (f, b, _) = Menu();
        var ui = f.Engine.Ui;
        // The focus is moved off the default first, so the end of the test can tell a return to
        // the opener (Quit) from a fresh choice of the default (Heroes).
        Nav(f, UiNavigation.Down);
        Assert.Same(b[2], ui.Focused);

        // Sort order 5 puts this root above the menu's 0, and the full panel covers the menu's
        // buttons.
        var screen = f.Root("Screen", 5);
        screen.AddFullPanel("Backdrop", new Rgba(0, 0, 0, 0.5f));
        var back = screen.AddButton("Back", "BACK", TopLeft, new Vector2(40, 600), new Vector2(200, 60));
        var ok = screen.AddButton("Ok", "OK", TopLeft, new Vector2(300, 600), new Vector2(200, 60));
        ok.DefaultFocus = true;
        f.Host.Frame();
        Assert.Same(ok, ui.Focused);
        // The buttons under the backdrop are out of reach.
        Nav(f, UiNavigation.Up);
        Assert.Same(ok, ui.Focused);
        // Ok was added last, so Next wraps round to Back within the covering screen instead of
        // going on into the menu.
        Nav(f, UiNavigation.Next);
        Assert.Same(back, ui.Focused);

        screen.SetActive(false);
        f.Host.Frame();
        Assert.Same(b[2], ui.Focused);
        Assert.False(back.IsFocused);
    }

    [Fact]
    public void Moving_the_pointer_onto_a_button_focuses_it_and_a_resting_pointer_leaves_key_choices_alone()
    {
        var (f, b, _) = Menu();
        var ui = f.Engine.Ui;
        f.PointerMove(b[0].Rect!.LayoutRect.Center);
        Assert.Same(b[0], ui.Focused);

        // The pointer still rests on Play while the key moves the focus to Heroes. The extra
        // frames show that hovering alone does not pull it back; only pointer movement does.
        Nav(f, UiNavigation.Down);
        f.Host.Frames(5);
        Assert.Same(b[1], ui.Focused);

        // A screen opening under the resting pointer keeps its own main control focused.
        var screen = f.Root("Screen", 5);
        screen.AddFullPanel("Backdrop", new Rgba(0, 0, 0, 0.5f));
        // Under has the same position and size as Play, so it appears right beneath the resting
        // pointer. It becomes hovered while Main takes the focus, which shows that the two states
        // are separate.
        var under = screen.AddButton("Under", "", TopLeft, new Vector2(100, 100), new Vector2(300, 60));
        var main = screen.AddButton("Main", "", TopLeft, new Vector2(100, 400), new Vector2(300, 60));
        main.DefaultFocus = true;
        f.Host.Frames(2);
        Assert.Same(under, ui.Hovered);
        Assert.Same(main, ui.Focused);
    }

    [Fact]
    public void Left_and_right_browse_a_selector_a_slider_and_a_dropdown_instead_of_moving()
    {
        var f = new UiFixture();
        var root = f.Root();
        var log = new List<string>();
        var prev = root.AddButton("Prev", "<", TopLeft, new Vector2(20, 100), new Vector2(80, 120));
        var next = root.AddButton("Next", ">", TopLeft, new Vector2(700, 100), new Vector2(80, 120));
        var select = root.AddButton("Select", "SELECT", TopLeft, new Vector2(200, 130), new Vector2(400, 60));
        prev.OnClick.Add(() => log.Add("prev"));
        next.OnClick.Add(() => log.Add("next"));
        // With these links set, Left and Right click the linked button and leave the focus on
        // Select, though Prev and Next lie on either side and could be focused themselves.
        select.BrowsePrevious = prev;
        select.BrowseNext = next;
        select.DefaultFocus = true;
        var slider = root.AddSlider("Volume", 0.5f, TopLeft, new Vector2(200, 300), new Vector2(400, 36));
        var drop = root.AddDropdown("Quality", ["Low", "Medium", "High"], 1, TopLeft, new Vector2(200, 400), new Vector2(400, 40));
        f.Host.Frame();
        var ui = f.Engine.Ui;

        Nav(f, UiNavigation.Left);
        Nav(f, UiNavigation.Right);
        Nav(f, UiNavigation.Right);
        Assert.Equal(["prev", "next", "next"], log);
        Assert.Same(select, ui.Focused);

        Nav(f, UiNavigation.Down);
        Assert.Same(slider, ui.Focused);
        // One press moves the slider by 0.05: 0.5 goes up to 0.55, then two presses to the left
        // give 0.45. The comparison to three decimals absorbs float rounding.
        Nav(f, UiNavigation.Right);
        Assert.Equal(0.55f, slider.Value, 3);
        Nav(f, UiNavigation.Left);
        Nav(f, UiNavigation.Left);
        Assert.Equal(0.45f, slider.Value, 3);

        Nav(f, UiNavigation.Down);
        Assert.Same(drop, ui.Focused);
        // While the list is closed, Right changes the choice directly, from 1 to 2.
        Nav(f, UiNavigation.Right);
        Assert.Equal(2, drop.Value);
        // Enter opens the list on the current choice; the arrows walk it and Enter chooses.
        Nav(f, UiNavigation.Submit);
        Assert.True(drop.IsOpen);
        // Two steps up from choice 2 reach 0. If the list opened anywhere but on the current
        // choice, the final value would differ.
        Nav(f, UiNavigation.Up);
        Nav(f, UiNavigation.Up);
        Nav(f, UiNavigation.Submit);
        Assert.False(drop.IsOpen);
        Assert.Equal(0, drop.Value);
        Assert.Same(drop, ui.Focused);
    }

    [Fact]
    public void Sticks_hold_buttons_dimmed_and_unfocusable_controls_never_take_the_focus()
    {
        var f = new UiFixture();
        var root = f.Root();
        root.AddJoystick("Move", "Horizontal", "Vertical", TopLeft, new Vector2(20, 400), new Vector2(260, 260));
        root.AddHoldButton("Fire", "PrimaryWeapon", "FIRE", TopLeft, new Vector2(400, 400), new Vector2(120, 120));
        var dim = root.AddButton("Dim", "", TopLeft, new Vector2(600, 100), new Vector2(200, 60));
        // Four controls are ruled out in different ways: two by their kind, Dim by Interactable
        // and Pause by Focusable. Nothing is left, so Focused is null.
        dim.Interactable = false;
        var pause = root.AddButton("Pause", "II", TopLeft, new Vector2(1000, 20), new Vector2(72, 72));
        pause.Focusable = false;
        f.Host.Frame();
        Assert.Null(f.Engine.Ui.Focused);
        Assert.False(f.Engine.Ui.HasFocusTargets);

        // Once a control becomes available, the next frame focuses it without any navigation
        // press; hiding it clears the focus again.
        dim.Interactable = true;
        f.Host.Frame();
        Assert.Same(dim, f.Engine.Ui.Focused);
        dim.SceneObject.SetActive(false);
        f.Host.Frame();
        Assert.Null(f.Engine.Ui.Focused);
    }
}
