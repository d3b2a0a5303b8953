using System.Numerics;

namespace Stillshot.Platform;

/// <summary>
/// A closed box showing the selected option; a click opens the option list below it (above when it would leave
/// the canvas); a click on an option selects it and closes the list; a click elsewhere just closes it.
/// Setting <see cref="Value"/> to a different index raises <see cref="OnValueChanged"/> with the new index.
/// </summary>
public sealed class UiDropdown : UiControl
{
    int value;

    /// <summary>The option captions, in index order. Change freely; <see cref="Value"/> is clamped when read into it.</summary>
    public readonly List<string> Options = new();
    /// <summary>Handlers run with the new index whenever the value changes (by the pointer or by code).</summary>
    public readonly UiEvent<int> OnValueChanged = new();

    /// <summary>Caption and option text height, canvas units.</summary>
    public float FontSize = 22;
    /// <summary>Caption and option text colour.</summary>
    public Rgba TextColor = Rgba.White;
    /// <summary>The closed box's colour.</summary>
    public Rgba BoxColor = new(0.2f, 0.2f, 0.24f, 0.95f);
    /// <summary>The open list's row colour.</summary>
    public Rgba OptionColor = new(0.16f, 0.16f, 0.2f, 1f);
    /// <summary>The colour of the row under the pointer and of the chosen one.</summary>
    public Rgba HighlightColor = new(0.3f, 0.45f, 0.8f, 1f);
    /// <summary>Height of one option row in canvas units; 0 uses the box's height.</summary>
    public float OptionHeight;

    /// <summary>The option list is showing (and takes the next press, wherever it lands).</summary>
    public bool IsOpen { get; private set; }
    /// <summary>The option row under the desktop pointer while open, or -1.</summary>
    public int HoveredOption { get; internal set; } = -1;

    /// <summary>The selected index, clamped to the options (0 when there are none).</summary>
    public int Value
    {
        get => value;
        set
        {
            int v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v, ErrorSink);
        }
    }

    /// <summary>Same as <see cref="Value"/>.</summary>
    public int SelectedIndex { get => Value; set => Value = value; }

    /// <summary>Text of the selected option, or empty.</summary>
    public string SelectedText => value >= 0 && value < Options.Count ? Options[value] : "";

    /// <summary>Sets the value without running the handlers.</summary>
    public void SetValueWithoutNotify(int index) => value = Clamp(index);

    /// <summary>Selects the option at <paramref name="index"/> as a click on it would, and closes the list; false when out of range.</summary>
    public bool Choose(int index)
    {
        Close();
        if (index < 0 || index >= Options.Count) return false;
        Value = index;
        return true;
    }

    /// <summary>Shows the option list; ignored while inactive, not interactable or without options.</summary>
    public void Open()
    {
        if (!IsActiveAndEnabled || !Interactable || Options.Count == 0) return;
        IsOpen = true;
        SceneObject.Engine?.Ui.DropdownOpened(this);
    }

    /// <summary>Hides the option list without changing the value.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        HoveredOption = -1;
        SceneObject.Engine?.Ui.DropdownClosed(this);
    }

    /// <summary>Canvas rectangle of option row <paramref name="index"/> while open, laid out from the box's last layout.</summary>
    public CanvasRect GetOptionRect(int index)
    {
        var box = Rect?.LayoutRect ?? default;
        float h = OptionHeight > 0 ? OptionHeight : box.Height;
        float top = box.Bottom;
        if (top + h * Options.Count > UiSystem.CanvasHeight) top = box.Y - h * Options.Count;
        return new CanvasRect(box.X, top + h * index, box.Width, h);
    }

    /// <summary>The option row containing the canvas point, or -1.</summary>
    public int OptionAt(Vector2 point)
    {
        for (int i = 0; i < Options.Count; i++)
            if (GetOptionRect(i).Contains(point)) return i;
        return -1;
    }

    int Clamp(int index) => Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);

    internal override void PointerUp(Vector2 point, bool over)
    {
        bool wasPressed = IsPressed;
        IsPressed = false;
        if (wasPressed && over) Open();
    }

    internal override void CancelPointer()
    {
        base.CancelPointer();
        Close();
    }
}
