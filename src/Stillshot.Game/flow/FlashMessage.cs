using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>A short notice that hides itself after a moment of real time (menus run in slow time, which would stretch it).</summary>
public class FlashMessage : Behaviour
{
    public float Seconds = 1.6f;
    double hideAt;

    /// <summary>Shows the notice, or keeps it up for another moment if it already shows.</summary>
    public void Show()
    {
        hideAt = Engine.Time.RealSeconds + Seconds;
        SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (Engine.Time.RealSeconds >= hideAt) SceneObject.SetActive(false);
    }
}
