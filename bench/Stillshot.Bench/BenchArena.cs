using System.Numerics;
using Stillshot.Game;
using Stillshot.Platform;

namespace Stillshot.Bench;

/// <summary>
/// The last map, built and shown without the menus, and a stand-in hero that cannot die (a kinematic capsule with
/// the status component, bound to a disabled player controller): the stage the enemy benchmarks play on.
/// </summary>
static class BenchArena
{
    public static MapDetails BuildLastMap(Engine engine, out SceneObject hero)
    {
        var map = MapBuilder.Build(engine, ContentData.HardestMap);
        map.SetActive(true);
        var details = map.GetComponent<MapDetails>()!;
        details.Camera?.SceneObject.SetActive(false);

        hero = engine.CreateObject("Hero");
        hero.Tag = GameTags.Player;
        hero.Transform.Position = new Vector3(0, 0, 4);
        hero.AddComponent<Rigidbody>().IsKinematic = true;
        var capsule = hero.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        hero.AddComponent<StatusChecker>();
        var rig = engine.CreateObject("Rig");
        rig.Tag = Tags.MainCamera;
        var controller = rig.AddComponent<MainController>();
        controller.Enabled = false;
        controller.Character = hero;
        controller.Health = 100;
        controller.LiveForEver = true;
        return details;
    }
}
