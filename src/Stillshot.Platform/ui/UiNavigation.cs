namespace Stillshot.Platform;

/// <summary>
/// The input buttons that move the UI's focus and press the focused control. The host feeds them from the arrow keys,
/// Tab, Enter and Space and from a gamepad's D-pad, left stick and A; held ones repeat. They go through
/// <see cref="InputState"/> like every other button, so recordings and scripts carry them too.
/// </summary>
public static class UiNavigation
{
    /// <summary>Moves the focus to the nearest control above.</summary>
    public const string Up = "UiUp";
    /// <summary>Moves the focus to the nearest control below.</summary>
    public const string Down = "UiDown";
    /// <summary>Moves the focus left, or browses a selector, slider or dropdown back.</summary>
    public const string Left = "UiLeft";
    /// <summary>Moves the focus right, or browses a selector, slider or dropdown on.</summary>
    public const string Right = "UiRight";
    /// <summary>Moves the focus to the next control in screen order (Tab), round to the first.</summary>
    public const string Next = "UiNext";
    /// <summary>Moves the focus to the previous control in screen order (Shift+Tab).</summary>
    public const string Previous = "UiPrevious";
    /// <summary>Presses the focused control (Enter, Space, a gamepad's A).</summary>
    public const string Submit = "UiSubmit";

    /// <summary>Every navigation button, in the order the UI reads them.</summary>
    public static readonly string[] All = [Up, Down, Left, Right, Next, Previous, Submit];
}
