using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// One tutorial frame's slide counter: the first match's deck and the one opened from the main menu are two of these,
/// differing only in what happens when the last slide is passed.
/// </summary>
internal sealed class TutorialDeck
{
    readonly GameSetUp owner;
    readonly Func<MenuView, UiImage> image;
    // One past the slide on show: 1 shows the first.
    int shown;

    public TutorialDeck(GameSetUp owner, Func<MenuView, UiImage> image)
    {
        this.owner = owner;
        this.image = image;
    }

    /// <summary>The first match's opening: shows the slide after the last one shown (the first, the first time).</summary>
    public void Continue()
    {
        var slides = owner.SlideTut;
        if (shown < slides.Length) image(owner.View).Sprite = slides[shown];
        shown++;
    }

    /// <summary>Opens on the first slide.</summary>
    public void Restart()
    {
        var slides = owner.SlideTut;
        shown = 0;
        if (slides.Length > 0) image(owner.View).Sprite = slides[0];
        shown = 1;
    }

    /// <summary>Turns a slide forward or back; true when forward passed the last slide (the deck starts over then).</summary>
    public bool Step(bool isNext)
    {
        var slides = owner.SlideTut;
        if (isNext)
        {
            if (shown > slides.Length - 1)
            {
                shown = 0;
                return true;
            }
            image(owner.View).Sprite = slides[shown];
            shown++;
        }
        else if (shown >= 2)
        {
            shown--;
            image(owner.View).Sprite = slides[shown - 1];
        }
        return false;
    }
}
