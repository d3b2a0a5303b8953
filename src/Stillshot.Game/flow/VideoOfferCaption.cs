using System.Globalization;
using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Keeps the video button's caption true to the service: the reward while a video is ready, else when the next one
/// will be. The text changes at most once a second, so it is made only then.
/// </summary>
public sealed class VideoOfferCaption : Behaviour
{
    public UiLabel? Caption;
    public string ReadyText = "";
    int shownSeconds = int.MinValue;

    protected override void OnFrame()
    {
        if (Caption == null) return;
        double wait = Engine.App.Ads.SecondsUntilReady(AddScript.Placement);
        int seconds = wait <= 0 ? (wait == 0 ? 0 : -1) : (int)Math.Ceiling(wait);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        Caption.Text = seconds switch
        {
            0 => ReadyText,
            < 0 => "NO VIDEO RIGHT NOW",
            _ => "NEXT VIDEO IN " + (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture),
        };
    }
}
