using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// A loose prop that stands frozen until the player, a soldier or a tank touches it, then tumbles, and freezes
/// again once it lies still at least 3 seconds after the touch. Bullets, thrown things and explosions alone never
/// move a frozen prop.
/// </summary>
public class RigidBehavior : Behaviour
{
    const float SettleSeconds = 3f;

    Rigidbody? rig;
    float cnt;
    bool Collided;

    /// <summary>True from a waking touch until the prop is frozen again.</summary>
    public bool IsWoken => Collided;

    protected override void OnFirstFrame()
    {
        rig = GetComponent<Rigidbody>();
        if (rig != null) rig.IsKinematic = true;
    }

    protected override void OnCollision(Collision contact) => Wake(contact.SceneObject);

    protected override void OnTrigger(Collider other)
    {
        if (other != null) Wake(other.SceneObject);
    }

    void Wake(SceneObject other)
    {
        if (Collided || rig == null || !WakesProps(other.Root.Tag)) return;
        rig.IsKinematic = false;
        Collided = true;
    }

    // Soldiers' roots are tagged "Character"; no object carries "Enemy", so without it soldiers would walk through
    // frozen props (both kinematic) without ever waking them.
    static bool WakesProps(string tag) => tag is GameTags.Player or GameTags.Enemy or GameTags.Tank or GameTags.Character;

    protected override void OnFrame()
    {
        if (!Collided || rig == null) return;
        cnt += Time.DeltaTime;
        if (cnt < SettleSeconds || rig.Speed > 0) return;
        rig.IsKinematic = true;
        Collided = false;
        cnt = 0;
    }
}
