using System.Numerics;

namespace Stillshot.Platform;

// The keyboard's and gamepad's way through the UI: one focused control per screen, moved by the navigation buttons
// (see UiNavigation) and pressed by Submit. Focus only chooses where a press goes; the control's click is the same.
public sealed partial class UiSystem
{
    // First repeat of a held direction, then one every RepeatEvery (real seconds, as menus run in any time scale).
    const float RepeatAfter = 0.4f, RepeatEvery = 0.12f;
    // A slider moves by this much a press.
    const float SliderStep = 0.05f;

    int walkCount;
    readonly NavKey[] navKeys = new NavKey[UiNavigation.All.Length];
    // The last few focused controls, newest last: a screen that closes hands the focus back to the one that opened it.
    readonly UiControl?[] recent = new UiControl?[8];
    int recentNext;

    struct NavKey
    {
        public bool WasHeld, WasDown;
        public long PressStep;
        public float HeldFor, NextRepeat;
    }

    /// <summary>The control that Enter, Space or a gamepad's A presses; null when no screen shows a focusable one.</summary>
    public UiControl? Focused { get; private set; }

    /// <summary>Runs after a key, a gamepad or the pointer moved the focus to another control (not when a screen opening chose it).</summary>
    public readonly UiEvent FocusMoved = new();
    /// <summary>Runs after every button click, however it came (pointer, keys, gamepad, a script).</summary>
    public readonly UiEvent ButtonClicked = new();

    Action<Exception>? Sink => engine.ExceptionHandler != null ? engine.Report : null;

    /// <summary>While set, the navigation buttons move and press nothing (a screen waiting for a key to bind).</summary>
    public bool NavigationPaused { get; set; }

    /// <summary>Whether a screen with a focusable control shows now: the keyboard and gamepad then steer the UI.</summary>
    public bool HasFocusTargets => Focused != null;

    /// <summary>Moves the focus to <paramref name="control"/> if it can take it now; false otherwise.</summary>
    public bool Focus(UiControl control)
    {
        if (!CanFocus(control)) return false;
        SetFocus(control);
        return true;
    }

    void HandleFocus()
    {
        if (!CanFocus(Focused)) ChooseFocus();
        float dt = engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < navKeys.Length; i++)
            if (NavPressed(i, dt) && !NavigationPaused) Navigate(UiNavigation.All[i]);
    }

    /// <summary>A fresh press of the navigation button, or a repeat while it is held.</summary>
    bool NavPressed(int index, float dt)
    {
        ref var k = ref navKeys[index];
        var input = engine.Input;
        string name = UiNavigation.All[index];
        // A press stays "down" until a physics step sees it, which in slow time (or before the first step) spans
        // frames: a key going down, or a press newer than the one seen, counts once, however long "down" lasts.
        bool held = input.GetButton(name);
        bool down = input.GetButtonDown(name);
        long at = input.PressStep(name);
        bool fresh = (held && !k.WasHeld) || (down && (!k.WasDown || at != k.PressStep));
        k.WasHeld = held;
        k.WasDown = down;
        k.PressStep = at;
        if (!held)
        {
            k.HeldFor = 0;
            k.NextRepeat = RepeatAfter;
            return fresh;
        }
        if (fresh) return true;
        // Submit does not repeat: holding Enter presses once.
        if (name == UiNavigation.Submit) return false;
        k.HeldFor += dt;
        if (k.HeldFor < k.NextRepeat) return false;
        k.NextRepeat += RepeatEvery;
        return true;
    }

    void Navigate(string nav)
    {
        if (OpenDropdown is { } open) { NavigateList(open, nav); return; }
        var f = Focused;
        if (f == null) return;
        switch (nav)
        {
            case UiNavigation.Submit: Submit(f); return;
            case UiNavigation.Next: Step(f, 1); return;
            case UiNavigation.Previous: Step(f, -1); return;
            case UiNavigation.Left when Browse(f, -1): return;
            case UiNavigation.Right when Browse(f, 1): return;
        }
        var dir = nav switch
        {
            UiNavigation.Up => new Vector2(0, -1),
            UiNavigation.Down => new Vector2(0, 1),
            UiNavigation.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var to = Neighbour(f, dir);
        if (to != null) SetFocus(to);
    }

    void Submit(UiControl f)
    {
        switch (f)
        {
            case UiButton b: b.Click(); break;
            case UiDropdown d: d.Open(); d.HoveredOption = d.Value; break;
        }
    }

    /// <summary>Left and Right on a selector, a slider or a dropdown change it instead of moving the focus.</summary>
    bool Browse(UiControl f, int way)
    {
        var button = way < 0 ? f.BrowsePrevious : f.BrowseNext;
        if (button != null) return button.Click();
        switch (f)
        {
            case UiSlider s: s.Value += way * SliderStep; return true;
            case UiDropdown d: d.Value += way; return true;
        }
        return false;
    }

    static void NavigateList(UiDropdown d, string nav)
    {
        if (!d.IsActiveAndEnabled) { d.Close(); return; }
        int n = d.Options.Count;
        switch (nav)
        {
            case UiNavigation.Up or UiNavigation.Previous or UiNavigation.Left:
                d.HoveredOption = Math.Max(0, (d.HoveredOption < 0 ? d.Value : d.HoveredOption) - 1);
                break;
            case UiNavigation.Down or UiNavigation.Next or UiNavigation.Right:
                d.HoveredOption = Math.Min(n - 1, (d.HoveredOption < 0 ? d.Value : d.HoveredOption) + 1);
                break;
            case UiNavigation.Submit:
                if (d.HoveredOption >= 0) d.Choose(d.HoveredOption);
                else d.Close();
                break;
        }
    }

    /// <summary>Whether the control is on screen, interactable, focusable and not covered where its middle is.</summary>
    bool CanFocus(UiControl? c)
    {
        if (c == null || !c.IsActiveAndEnabled || !c.Interactable || !c.Focusable) return false;
        var r = c.Rect;
        if (r == null || r.walkStamp != walkCount || r.control != c) return false;
        return ControlAt(r.layoutRect.Center) == c;
    }

    void ChooseFocus()
    {
        for (int i = 1; i <= recent.Length; i++)
        {
            var c = recent[(recentNext - i + recent.Length) % recent.Length];
            if (CanFocus(c)) { SetFocus(c!, remember: false, announce: false); return; }
        }
        // The screen's main control; the one drawn last wins, as it sits on top. Else the first in screen order.
        UiControl? first = null, main = null;
        for (int i = 0; i < visible.Count; i++)
        {
            var c = visible[i].control;
            if (c == null || !CanFocus(c)) continue;
            first ??= c;
            if (c.DefaultFocus) main = c;
        }
        SetFocus(main ?? first, announce: false);
    }

    void SetFocus(UiControl? c, bool remember = true, bool announce = true)
    {
        if (c == Focused) return;
        if (Focused != null) Focused.IsFocused = false;
        Focused = c;
        if (c == null) return;
        c.IsFocused = true;
        if (remember)
        {
            recent[recentNext] = c;
            recentNext = (recentNext + 1) % recent.Length;
        }
        if (announce) FocusMoved.Invoke(Sink);
    }

    internal void OnButtonClicked() => ButtonClicked.Invoke(Sink);

    /// <summary>The next or previous focusable control in screen order, round past the ends.</summary>
    void Step(UiControl from, int way)
    {
        int at = -1, count = 0;
        for (int i = 0; i < visible.Count; i++)
        {
            var c = visible[i].control;
            if (c == null || !CanFocus(c)) continue;
            if (c == from) at = count;
            count++;
        }
        if (count < 2) return;
        int want = ((at < 0 ? 0 : at + way) % count + count) % count;
        for (int i = 0, k = 0; i < visible.Count; i++)
        {
            var c = visible[i].control;
            if (c == null || !CanFocus(c)) continue;
            if (k++ == want) { SetFocus(c); return; }
        }
    }

    /// <summary>
    /// The focusable control nearest in a direction: ahead of the focused one's edge, scored by the distance along
    /// the direction plus twice the sideways distance, so a control in line wins over a nearer one off to a side.
    /// </summary>
    UiControl? Neighbour(UiControl from, Vector2 dir)
    {
        var a = from.Rect!.layoutRect;
        UiControl? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < visible.Count; i++)
        {
            var c = visible[i].control;
            if (c == null || c == from || !CanFocus(c)) continue;
            var b = visible[i].layoutRect;
            float along, across;
            if (dir.X != 0)
            {
                along = dir.X > 0 ? b.X - a.Right : a.X - b.Right;
                across = Gap(a.Y, a.Bottom, b.Y, b.Bottom);
            }
            else
            {
                along = dir.Y > 0 ? b.Y - a.Bottom : a.Y - b.Bottom;
                across = Gap(a.X, a.Right, b.X, b.Right);
            }
            // Overlapping boxes count as ahead when their middles are.
            if (along < 0 && Vector2.Dot(b.Center - a.Center, dir) <= 1f) continue;
            float score = MathF.Max(0, along) + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    /// <summary>The gap between two spans on a line; 0 when they overlap.</summary>
    static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0, MathF.Max(b0 - a1, a0 - b1));
}
