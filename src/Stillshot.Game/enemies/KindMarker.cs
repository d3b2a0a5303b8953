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
    bool looked;

    protected override void OnFrame()
    {
        if (Mark == null) return;
        if (!looked)
        {
            looked = true;
            controls = Engine.FindWithTag(GameTags.GameBrain)?.GetComponent<ControlsSettings>();
        }
        bool alive = Soldier != null ? Soldier.Health > 0 : Tank == null || Tank.Health > 0;
        bool on = alive && controls?.Current.EnemyMarkers == true;
        if (Mark.Visible != on) Mark.Visible = on;
    }

    /// <summary>Adds the marker's object above <paramref name="root"/>, hidden until the frame shows it.</summary>
    public static KindMarker Add(SceneObject root, Shape shape, System.Numerics.Vector3 size, float height, System.Numerics.Quaternion rotation)
    {
        var o = root.CreateChild("KindMarker");
        o.Transform.LocalPosition = new System.Numerics.Vector3(0, height, 0);
        var mesh = MeshRenderer.Add(o, shape, Rgba.White, size);
        mesh.LocalRotation = rotation;
        mesh.Emissive = true;
        mesh.CastShadows = false;
        mesh.Visible = false;
        var marker = o.AddComponent<KindMarker>();
        marker.Mark = mesh;
        return marker;
    }
}
