using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// Lays out the active UI each frame and delivers the pointer (and extra touches) to it: hover, press, click,
/// dropdown choices and stick drags go to the topmost element under the point. Draw order is hierarchy order,
/// later siblings on top; root elements are ordered by <see cref="UiRect.SortOrder"/>, then by hierarchy order.
/// Runs as an engine system after the frame callbacks; the renderer reads <see cref="Visible"/> afterwards.
/// </summary>
public sealed partial class UiSystem : IFrameSystem
{
    /// <summary>Width of the reference canvas the UI is laid out on; the host scales it to the window.</summary>
    public const float CanvasWidth = 1280f;
    /// <summary>Height of the reference canvas.</summary>
    public const float CanvasHeight = 720f;
    /// <summary>Largest <see cref="TextScale"/>: past it the screens' texts outgrow their boxes.</summary>
    public const float MaxTextScale = 1.5f;

    float textScale = 1f;

    /// <summary>How much larger than laid out the painter draws text (1..<see cref="MaxTextScale"/>), for players who need it bigger.</summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, MaxTextScale) : 1f;
    }

    readonly Engine engine;
    // Room for every menu at once and the death card's strip: a panel showing in play never grows them.
    const int RectRoom = 1024;
    readonly List<UiRect> active = new(RectRoom);
    readonly List<UiRect> roots = new(RectRoom);
    readonly List<UiRect> visible = new(RectRoom);
    readonly PointerSlot[] slots = new PointerSlot[1 + InputState.TouchSlots];
    readonly List<SceneObject> walk = new();
    bool rootsDirty;
    Vector2 lastPointer;

    struct PointerSlot
    {
        public bool Held;
        public UiControl? Captured;
    }

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>The active UI objects in draw order (first drawn first), as of the last layout. Index it; do not keep it across frames.</summary>
    public IReadOnlyList<UiRect> Visible => visible;
    /// <summary>Number of entries in <see cref="Visible"/>; with <see cref="GetVisible"/>, a loop that allocates nothing.</summary>
    public int VisibleCount => visible.Count;
    /// <summary>The entry of <see cref="Visible"/> at <paramref name="index"/>.</summary>
    public UiRect GetVisible(int index) => visible[index];

    /// <summary>The dropdown whose option list is open (draw it last, over everything), or null.</summary>
    public UiDropdown? OpenDropdown { get; private set; }
    /// <summary>The control under the desktop pointer, or null.</summary>
    public UiControl? Hovered { get; private set; }

    /// <summary>Called by the engine once per frame, after the frame callbacks and before drawing.</summary>
    public void OnFrame(Engine e)
    {
        Layout();
        HandlePointers();
        HandleFocus();
    }

    /// <summary>Recomputes every visible rectangle and the draw order. The frame does this itself; tests may call it after building UI.</summary>
    public void Layout()
    {
        if (rootsDirty) RebuildRoots();
        Walk();
        // Every active rectangle is reached exactly once from the true roots; a miss means an active element was
        // reparented out from under another without any activation change, so the roots are stale.
        if (visible.Count != active.Count)
        {
            RebuildRoots();
            Walk();
        }
    }

    void Walk()
    {
        visible.Clear();
        walkCount++;
        var window = CanvasMapping.For(engine.ScreenSize).Window(engine.ScreenSize);
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.IsActiveAndEnabled || HasActiveRectAbove(r)) continue;
            Visit(r.SceneObject, window);
        }
    }

    void Visit(SceneObject obj, CanvasRect parentRect)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var rect = parentRect;
        var r = obj.GetComponent<UiRect>();
        if (r != null)
        {
            // A switched-off rectangle hides its subtree from this walk; its child elements are roots of their own.
            if (!r.IsActiveAndEnabled) return;
            rect = r.Compute(parentRect);
            r.layoutRect = rect;
            r.walkStamp = walkCount;
            r.panel = null; r.image = null; r.label = null; r.control = null;
            var comps = obj.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsActiveAndEnabled) continue;
                switch (c)
                {
                    case UiPanel p: r.panel ??= p; break;
                    case UiImage im: r.image ??= im; break;
                    case UiLabel l: r.label ??= l; break;
                    case UiControl ctl: r.control ??= ctl; break;
                }
            }
            visible.Add(r);
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject, rect);
    }

    /// <summary>Whether the nearest rectangle above is live, so the walk from it reaches this one (a switched-off one stops the walk).</summary>
    static bool HasActiveRectAbove(UiRect r)
    {
        for (var t = r.Transform.Parent; t != null; t = t.Parent)
        {
            var above = t.SceneObject.GetComponent<UiRect>();
            if (above != null) return above.IsActiveAndEnabled;
        }
        return false;
    }

    void RebuildRoots()
    {
        rootsDirty = false;
        roots.Clear();
        for (int i = 0; i < active.Count; i++)
            if (!HasActiveRectAbove(active[i])) roots.Add(active[i]);
        // Insertion sort: stable, allocation-free, and the list is short.
        for (int i = 1; i < roots.Count; i++)
        {
            var x = roots[i];
            int j = i - 1;
            while (j >= 0 && CompareRoots(roots[j], x) > 0) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = x;
        }
    }

    int CompareRoots(UiRect a, UiRect b)
    {
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        return CompareHierarchy(a.Transform, b.Transform);
    }

    /// <summary>Order of two transforms in a depth-first walk of the loaded scenes.</summary>
    int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        while (da > db) { if (a.Parent == b) return 1; a = a.Parent!; da--; }
        while (db > da) { if (b.Parent == a) return -1; b = b.Parent!; db--; }
        while (a.Parent != b.Parent) { a = a.Parent!; b = b.Parent!; }
        if (a.Parent != null) return SiblingIndex(a).CompareTo(SiblingIndex(b));
        int sa = SceneIndex(a.SceneObject.Scene), sb = SceneIndex(b.SceneObject.Scene);
        if (sa != sb) return sa.CompareTo(sb);
        var roots = a.SceneObject.Scene?.RootObjects;
        if (roots == null) return 0;
        int ia = -1, ib = -1;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i] == a.SceneObject) ia = i;
            if (roots[i] == b.SceneObject) ib = i;
        }
        return ia.CompareTo(ib);
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    static int SiblingIndex(Transform t)
    {
        var p = t.Parent!;
        for (int i = 0; i < p.ChildCount; i++) if (p.GetChild(i) == t) return i;
        return -1;
    }

    int SceneIndex(Scene? s)
    {
        var loaded = engine.Scenes.Loaded;
        for (int i = 0; i < loaded.Count; i++) if (loaded[i] == s) return i;
        return -1;
    }

    internal void OnRectActivated(UiRect r)
    {
        active.Add(r);
        rootsDirty = true;
    }

    internal void OnRectDeactivated(UiRect r)
    {
        active.Remove(r);
        rootsDirty = true;
    }

    /// <summary>Forces the root order to be worked out again, after moving active root elements among the scene's roots.</summary>
    public void MarkHierarchyChanged() => rootsDirty = true;

    internal void DropdownOpened(UiDropdown d)
    {
        // One list open at a time: opening another closes the first.
        var previous = OpenDropdown;
        OpenDropdown = d;
        if (previous != null && previous != d) previous.Close();
    }

    internal void DropdownClosed(UiDropdown d)
    {
        if (OpenDropdown == d) OpenDropdown = null;
    }

    /// <summary>
    /// The topmost visible element under the canvas point that catches the pointer, as of the last layout; null
    /// when the point is over nothing. Labels and objects without a picture or control let the pointer through.
    /// </summary>
    public UiRect? ElementAt(Vector2 point)
    {
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            var r = visible[i];
            if (!r.RaycastTarget) continue;
            if (r.panel == null && r.image == null && r.control == null) continue;
            if (r.layoutRect.Contains(point)) return r;
        }
        return null;
    }

    /// <summary>
    /// Whether a press at the canvas point belongs to the UI: an open dropdown, or any visible panel, picture or
    /// control there (a menu's card or backdrop as much as its buttons), so it never reaches the game behind.
    /// </summary>
    public bool TakesPointer(Vector2 point) => OpenDropdown != null || ElementAt(point) != null;

    /// <summary>The interactable control that a press at the canvas point would reach, or null (nothing there, or blocked).</summary>
    public UiControl? ControlAt(Vector2 point)
    {
        var hit = ElementAt(point);
        if (hit == null) return null;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<UiControl>();
            if (c != null && c.IsActiveAndEnabled) return c.Interactable ? c : null;
        }
        return null;
    }

    void HandlePointers()
    {
        var input = engine.Input;
        for (int s = 0; s < slots.Length; s++)
        {
            ref var slot = ref slots[s];
            bool held, pressed, released;
            Vector2 p;
            if (s == 0)
            {
                held = input.PointerHeld;
                p = input.PointerCanvasPosition;
                pressed = input.PointerPressed || (held && !slot.Held);
                released = input.PointerReleased || (!held && slot.Held);
                UpdateHover(p);
            }
            else
            {
                held = input.GetTouch(s - 1, out p);
                pressed = held && !slot.Held;
                released = !held && slot.Held;
            }
            slot.Held = held;
            if (slot.Captured != null && (!slot.Captured.IsActiveAndEnabled || !slot.Captured.Interactable)) slot.Captured = null;

            if (pressed) Press(ref slot, p);
            else if (held && slot.Captured != null) slot.Captured.PointerDrag(p, ControlAt(p) == slot.Captured);
            if (released && slot.Captured != null)
            {
                var c = slot.Captured;
                slot.Captured = null;
                c.PointerUp(p, ControlAt(p) == c);
            }
        }
    }

    void Press(ref PointerSlot slot, Vector2 p)
    {
        // A fresh press always starts clean, even if the previous release was missed.
        slot.Captured?.CancelPointer();
        slot.Captured = null;
        if (OpenDropdown != null)
        {
            // The open list sits over everything and swallows the press, wherever it lands.
            var d = OpenDropdown;
            int option = d.IsActiveAndEnabled ? d.OptionAt(p) : -1;
            if (option >= 0) d.Choose(option);
            else d.Close();
            return;
        }
        var control = ControlAt(p);
        if (control == null) return;
        slot.Captured = control;
        control.PointerDown(p);
    }

    void UpdateHover(Vector2 p)
    {
        var d = OpenDropdown;
        bool moved = p != lastPointer;
        lastPointer = p;
        // A pointer resting off the list leaves the keys' highlight alone.
        if (d != null && (moved || d.OptionAt(p) >= 0)) d.HoveredOption = d.OptionAt(p);
        var h = d != null ? null : ControlAt(p);
        // A moving pointer takes the focus to the control under it; a resting one, even with a screen opening under
        // it, leaves the keyboard's choice alone.
        if (moved && h != null && h.Focusable) SetFocus(h);
        if (h == Hovered) return;
        if (Hovered != null) Hovered.IsHovered = false;
        Hovered = h;
        if (h != null) h.IsHovered = true;
    }

    /// <summary>
    /// Clicks the active, interactable button with that scene-object name, as scripts and the bot do.
    /// False (and a logged warning) when no button has the name or none of that name is active and interactable.
    /// </summary>
    public bool PressButton(string name) => PressButton(name, out _);

    /// <summary>As <see cref="PressButton(string)"/>; <paramref name="error"/> says why it failed, naming the button.</summary>
    public bool PressButton(string name, out string? error)
    {
        UiButton? any = null;
        var b = FindButtonCore(name, ref any);
        if (b != null)
        {
            error = null;
            engine.Tap?.ButtonPressed(engine, name);
            b.Click();
            return true;
        }
        error = any == null ? $"no button named '{name}'"
            : any.IsActiveAndEnabled ? $"button '{name}' is not interactable"
            : $"button '{name}' is not active";
        engine.Log.Warn("press: " + error);
        return false;
    }

    /// <summary>The active, interactable button with the name; else any button with it (inactive); null when none exists.</summary>
    public UiButton? FindButton(string name)
    {
        UiButton? any = null;
        return FindButtonCore(name, ref any) ?? any;
    }

    UiButton? FindButtonCore(string name, ref UiButton? any)
    {
        CollectAll();
        UiButton? found = null;
        for (int i = 0; i < walk.Count && found == null; i++)
        {
            var o = walk[i];
            if (o.Name != name) continue;
            var b = o.GetComponent<UiButton>();
            if (b == null) continue;
            any ??= b;
            if (b.IsActiveAndEnabled && b.Interactable) found = b;
            else if (b.IsActiveAndEnabled) any = b;
        }
        walk.Clear();
        return found;
    }

    /// <summary>Appends the names of every button in the loaded scenes, active or not, once each, in hierarchy order.</summary>
    public void GetButtonNames(List<string> results)
    {
        CollectAll();
        for (int i = 0; i < walk.Count; i++)
        {
            var o = walk[i];
            if (o.GetComponent<UiButton>() != null && !results.Contains(o.Name)) results.Add(o.Name);
        }
        walk.Clear();
    }

    /// <summary>A new list of every button name; see <see cref="GetButtonNames(List{string})"/>. Not for per-frame use.</summary>
    public List<string> GetButtonNames()
    {
        var list = new List<string>();
        GetButtonNames(list);
        return list;
    }

    void CollectAll()
    {
        walk.Clear();
        var loaded = engine.Scenes.Loaded;
        for (int s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].RootObjects;
            for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        }
    }

    void Collect(SceneObject o)
    {
        if (o.IsDestroyed) return;
        walk.Add(o);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject);
    }
}
