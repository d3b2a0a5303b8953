using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Shows the PICK UP control only while a loose gun or an unthrown throwable lies within the hero's reach, found by
/// the same search the pick-up itself makes, so the button never offers what a press would not take.
/// </summary>
public sealed class PickUpPrompt : Behaviour
{
    public MainController? Controller;
    public SceneObject? Button;
    // Room for a whole crowd within reach: the search fills it in play.
    readonly List<Collider> nearby = new(256);

    /// <summary>What a press would take now, or null.</summary>
    public Transform? InReach { get; private set; }

    protected override void OnFrame()
    {
        var c = Controller;
        InReach = null;
        if (c?.Character != null && c.Health > 0)
        {
            var centre = c.Character.Transform.Position;
            Engine.Physics.OverlapSphere(centre, c.Range, nearby, Layers.All);
            InReach = c.GetNearestFromCollider(nearby, centre);
            nearby.Clear();
        }
        bool show = InReach != null;
        if (Button != null && Button.ActiveSelf != show) Button.SetActive(show);
    }
}
