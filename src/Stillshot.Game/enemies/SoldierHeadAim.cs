using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Points a soldier's head at the player's chest while the soldier lives. The player is looked up by its tag until
/// one is found, so soldiers placed before the hero still find it.
/// </summary>
public class SoldierHeadAim : Behaviour
{
    HeadRotator? rotator;
    AIShooter? soldier;

    protected override void OnFirstFrame()
    {
        rotator = GetComponent<HeadRotator>();
        soldier = GetComponentInParent<AIShooter>();
        FindTarget();
    }

    protected override void OnFrame()
    {
        if (rotator == null) return;
        if (rotator.Target == null || rotator.Target.IsDestroyed) FindTarget();
        // The dead stop looking; a soldier brought back looks again.
        bool alive = soldier == null || soldier.Health > 0;
        if (rotator.Enabled != alive) rotator.Enabled = alive;
    }

    void FindTarget()
    {
        if (rotator == null) return;
        var player = Engine.FindWithTag(GameTags.Player);
        var aim = player?.GetComponent<CharacterDetails>()?.Centerpoint;
        rotator.Target = aim != null ? aim.SceneObject : player;
    }
}
