using Stillshot.Platform;

namespace Stillshot.Desktop;

/// <summary>
/// The window's rewarded video: a 15-second highlight of the best kept match, or of a short bot match recorded on
/// the spot when none is kept yet. Watched to the end it finishes (the game pays the reward); left early it is
/// skipped (no reward). After each showing the offer rests for three minutes, as a real ad service is not always ready.
/// </summary>
sealed class HighlightAds : IRewardedAds
{
    public static readonly TimeSpan Cooldown = TimeSpan.FromMinutes(3);
    public const double Length = 15;

    readonly Func<DateTime> now;
    DateTime readyAt = DateTime.MinValue;

    /// <param name="now">The wall clock (UTC); tests pass their own.</param>
    public HighlightAds(Func<DateTime>? now = null) => this.now = now ?? (() => DateTime.UtcNow);

    /// <summary>The show waiting for the window to play it, with the game's callback.</summary>
    public Action<AdResult>? Pending { get; private set; }
    /// <summary>Each closed showing, with its result, before the game hears of it (the recording notes it).</summary>
    public event Action<AdResult>? Closing;

    public bool IsReady(string placement) => placement == Game.AddScript.Placement && Pending == null && now() >= readyAt;

    public double SecondsUntilReady(string placement)
        => placement != Game.AddScript.Placement ? -1 : Math.Max(0, (readyAt - now()).TotalSeconds);

    public void Show(string placement, Action<AdResult> onResult)
    {
        if (!IsReady(placement)) { onResult?.Invoke(AdResult.Failed); return; }
        Pending = onResult;
    }

    /// <summary>The window ends the showing: the rest starts now, and the game gets the result.</summary>
    public void Close(AdResult result)
    {
        var callback = Pending;
        if (callback == null) return;
        Pending = null;
        if (result != AdResult.Failed) readyAt = now() + Cooldown;
        Closing?.Invoke(result);
        callback(result);
    }
}
