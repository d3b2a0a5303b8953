using System.Globalization;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Keeps a tutorial frame's title, words and "2/3" marker on the slide its picture shows, in the words of the
/// controls in use (keys and mouse, or touch). The slide counters stay the controller's; this only follows the picture.
/// </summary>
public class TutorialCaption : Behaviour
{
    public GameSetUp? Setup;
    public UiImage? Image;
    public UiLabel? Title;
    public UiLabel? Body;
    public UiLabel? Marker;
    public string[] Titles = Array.Empty<string>();
    public string[] DesktopTexts = Array.Empty<string>();
    public string[] TouchTexts = Array.Empty<string>();
    Sprite? shown;
    bool shownTouch;

    protected override void OnFrame() => Refresh();

    /// <summary>Brings the texts up to date with the picture now on show.</summary>
    public void Refresh()
    {
        if (Setup == null || Image == null) return;
        var sprite = Image.Sprite;
        bool touch = ControlMode.IsTouch(Engine);
        if (sprite == shown && touch == shownTouch) return;
        shown = sprite;
        shownTouch = touch;
        int index = Array.IndexOf(Setup.SlideTut, sprite);
        if (index < 0) return;
        var texts = touch ? TouchTexts : DesktopTexts;
        if (Title != null && index < Titles.Length) Title.Text = Titles[index];
        if (Body != null && index < texts.Length) Body.Text = texts[index];
        if (Marker != null)
            Marker.Text = (index + 1).ToString(CultureInfo.InvariantCulture) + "/" + Setup.SlideTut.Length.ToString(CultureInfo.InvariantCulture);
    }
}
