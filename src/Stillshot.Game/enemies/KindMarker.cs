using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// A white shape over an enemy that tells its kind without colour (a diamond over a rifleman, a cube over a heavy,
/// a flat ring over a tank), shown while the enemy lives and the player has chosen the markers (accessibility).
/// </summary>
public sealed class KindMarker : Behaviour
{
    public MeshRenderer? Mark;
    public AIShooter? Soldier;
    public TankButtom? Tank;
    ControlsSettings? controls;

    // Copies are made at load, into the pools: the search for the player's choices happens then, never in play.
    protected override void OnCreate() => controls = SceneObject.Engine?.FindWithTag(GameTags.GameBrain)?.GetComponent<ControlsSettings>();

    protected override void OnFrame()
    {
        if (Mark == null) return;
        bool alive = Soldier != null ? Soldier.Health > 0 : Tank == null || Tank.Health > 0;
        bool on = alive && controls?.Current.EnemyMarkers == true;
        if (Mark.Visible != on) Mark.Visible = on;
    }

    /// <summary>
    /// Adds the marker's shape to <paramref name="root"/> itself, <paramref name="height"/> above it, hidden until the frame
    /// shows it. No object of its own: a soldier's copy keeps the shape of its hierarchy, which the pools rely on.
    /// </summary>
    public static KindMarker Add(SceneObject root, Shape shape, System.Numerics.Vector3 size, float height, System.Numerics.Quaternion rotation)
    {
        var mesh = MeshRenderer.Add(root, shape, Rgba.White, size, new System.Numerics.Vector3(0, height, 0));
        mesh.LocalRotation = rotation;
        mesh.Emissive = true;
        mesh.CastShadows = false;
        mesh.Visible = false;
        var marker = root.AddComponent<KindMarker>();
        marker.Mark = mesh;
        return marker;
    }
}
