using System.Linq;
using System.Numerics;
using Hatchet.Game.Combat;
using Hatchet.Game.Content.Art;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Heroes;
using Hatchet.Game.Presentation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Content.Prefabs;

/// <summary>Turns a level file into the template the level manager clones: ground, route, stage markers, enemies, hazards, looks and the chest.</summary>
public static class LevelBuilder
{
    public static Template Template(LevelData level) => new(level.name, scene => Build(scene, level));

    /// <summary>Builds the level tree, unparented at the origin.</summary>
    public static SceneObject Build(Scene scene, LevelData level)
    {
        var root = scene.Create(level.name);
        // The bed follows the ground: wind over snow and peaks, a dry wind over sand, birds over grass.
        root.Add<AmbientBed>().bed = level.terrain switch
        {
            Terrain.snow => Cues.AmbienceWind,
            Terrain.sand => Cues.AmbienceDesert,
            _ => Cues.AmbienceBirds,
        };
        BuildGround(scene, level, root);
        BuildRoute(scene, level, root);

        for (var s = 0; s < level.stages.Count; s++)
        {
            foreach (var entry in level.stages[s].enemies)
            {
                Place(EnemyPrefab.Build(scene, entry, s + 1), root, entry.position, entry.rotationY);
            }
        }
        foreach (var entry in level.props) Place(PropPrefab.Build(scene, entry), root, entry.position, entry.rotationY);
        foreach (var entry in level.barrels) Place(BarrelPrefab.Build(scene, entry), root, entry.position, 0f);
        foreach (var entry in level.traps) Place(TrapPrefab.Build(scene, entry), root, entry.position, entry.rotationY);
        foreach (var entry in level.decorations) Place(DecorationPrefab.Build(scene, entry), root, entry.position, entry.rotationY);
        if (level.chest is { } chest) Place(ChestPrefab.Build(scene, chest), root, chest.position, chest.rotationY);
        return root;
    }

    /// <summary>Only what enemies walk on: the walkable ground and the bridges. For checking paths without the whole level.</summary>
    public static SceneObject BuildWalkable(Scene scene, LevelData level)
    {
        var root = scene.Create(level.name);
        BuildGround(scene, level, root);
        foreach (var entry in level.traps.Where(t => t.kind == Traps.TrapTypes.bridge))
        {
            Place(TrapPrefab.Build(scene, entry), root, entry.position, entry.rotationY);
        }
        return root;
    }

    private static void BuildGround(Scene scene, LevelData level, SceneObject root)
    {
        var group = scene.Create("Ground", root);
        for (var i = 0; i < level.ground.Count; i++)
        {
            var entry = level.ground[i];
            var size = new Vector3(entry.size[0], entry.size[1], entry.size[2]);
            var box = scene.Create("Ground " + (i + 1), group);
            // The entry gives the centre of the top face, where things stand; the box hangs below it.
            box.transform.localPosition = Vector(entry.position) - new Vector3(0f, size.Y * 0.5f, 0f);
            box.transform.localRotation = EulerMath.FromEuler(0f, entry.rotationY, 0f);
            var renderer = box.Add<MeshRenderer>();
            renderer.mesh = Mesh.Box(size);
            renderer.sharedMaterial = GroundPalette.Material(scene.engine.resources, entry.color);
            renderer.isStatic = true;
            box.Add<BoxCollider>().size = size;
            if (entry.walkable) box.Add<NavMeshSource>().Box(Vector3.Zero, size);
        }
    }

    private static void BuildRoute(Scene scene, LevelData level, SceneObject root)
    {
        var waypoints = scene.Create("Waypoints", root);
        var stops = 0;
        for (var i = 0; i < level.waypoints.Count; i++)
        {
            var entry = level.waypoints[i];
            var point = scene.Create("Waypoint " + (i + 1), waypoints);
            point.transform.localPosition = Vector(entry.position);
            var marker = point.Add<LevelPoints>();
            marker.type = entry.type;
            marker.gizmoColor = entry.type switch
            {
                LevelPoints.PoitnType.stop => LevelPoints.GizmoColor.green,
                LevelPoints.PoitnType.walk => LevelPoints.GizmoColor.yellow,
                _ => LevelPoints.GizmoColor.red,
            };
            // Stage N + 1 is fought at the N-th stop point; its marker tells the flow that the stage exists.
            if (entry.type == LevelPoints.PoitnType.stop && ++stops < level.stages.Count)
            {
                scene.Create("Stage " + (stops + 1), root).transform.localPosition = point.transform.localPosition;
            }
        }
    }

    private static void Place(SceneObject obj, SceneObject root, float[] position, float rotationY)
    {
        obj.transform.SetParent(root.transform, keepWorld: false);
        obj.transform.localPosition = Vector(position);
        obj.transform.localRotation = EulerMath.FromEuler(0f, rotationY, 0f);
    }

    private static Vector3 Vector(float[] p) => new(p[0], p[1], p[2]);
}
