/*
 * Tests what LevelBuilder makes of a level, and that the JSON schema beside the levels agrees with
 * the records the loader fills. The first test clones a built template into a Sim, runs a frame
 * and looks up the resulting objects by name. The two schema tests walk SchemaRecords, comparing
 * by reflection first the field names, then the enum values and defaults. A field added to a
 * record therefore has to be added to the schema too.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using System.Text.Json;
using Hatchet.Game.Content.Levels;
using Hatchet.Game.Content.Prefabs;
using Hatchet.Game.Heroes;
using Hatchet.Game.Tests.Simulation;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;
using Xunit;

namespace Hatchet.Game.Tests.Content.Prefabs;

public sealed class LevelBuilderTests
{
    private static WaypointEntry Point(LevelPoints.PoitnType type, float x, float y, float z) => new() { type = type, position = new[] { x, y, z } };

    [Fact]
    public void A_level_builds_its_ground_route_and_stage_markers()
    {
        // The three slabs differ on purpose: one plain, one raised and turned, one coloured and
        // not walkable. The route mixes jump, walk and stop points, with two stops for three
        // stages.
        var level = new LevelData
        {
            name = "Built",
            ground =
            {
                new GroundEntry { position = new[] { 0f, 0f, 5f }, size = new[] { 10f, 1f, 20f } },
                new GroundEntry { position = new[] { 0f, 2f, 30f }, size = new[] { 6f, 4f, 10f }, rotationY = 90f },
                new GroundEntry { position = new[] { 0f, -5f, 18f }, size = new[] { 10f, 1f, 4f }, color = "#112233", walkable = false },
            },
            waypoints = { Point(LevelPoints.PoitnType.jump, 0, 0, 12), Point(LevelPoints.PoitnType.stop, 0, 2, 27), Point(LevelPoints.PoitnType.walk, 0, 2, 30), Point(LevelPoints.PoitnType.jump, 2, 2, 30), Point(LevelPoints.PoitnType.stop, 2, 0, 40) },
            stages = { new StageEntry(), new StageEntry(), new StageEntry() },
        };
        using var sim = new Sim(scene => scene.Clone(LevelBuilder.Template(level), Vector3.Zero, Quaternion.Identity));
        sim.Frame();

        var root = sim.Find("Built")!;
        var ground = sim.Find("Ground")!.transform.children.Select(c => c.sceneObject).ToList();
        Assert.Equal(3, ground.Count);
        // The entry names the top face's centre; the box hangs below it.
        Assert.Equal(new Vector3(0, 0, 30), ground[1].transform.position);
        // For this slab the top is at 2 and the height is 4, so its centre lies at 2 - 4 / 2 = 0.
        // The collider keeps the entry's own size although the slab is turned by 90 degrees.
        Assert.Equal(new Vector3(6, 4, 10), ground[1].Get<BoxCollider>()!.size);
        Assert.All(ground, g => Assert.True(g.Get<MeshRenderer>()!.isStatic));
        // Two slabs that name no colour must share one material instance, not merely equal ones.
        Assert.Same(ground[0].Get<MeshRenderer>()!.sharedMaterial, ground[1].Get<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(Color.FromHex("#112233"), ground[2].Get<MeshRenderer>()!.sharedMaterial!.color);
        // Only walkable ground carries a NavMeshSource; the third slab is still built and drawn,
        // but without one.
        Assert.Equal(new[] { true, true, false }, ground.Select(g => g.Get<NavMeshSource>() != null));

        // The checks below go by index, so the children must stand in the order of the level's
        // waypoints.
        var route = sim.Find("Waypoints")!.transform.children.Select(c => c.sceneObject.Get<LevelPoints>()!).ToList();
        Assert.Equal(
            new[] { LevelPoints.PoitnType.jump, LevelPoints.PoitnType.stop, LevelPoints.PoitnType.walk, LevelPoints.PoitnType.jump, LevelPoints.PoitnType.stop },
            route.Select(p => p.type));
        Assert.Equal(new Vector3(2, 0, 40), route[4].transform.position);

        // From stage 2 on, a marker stands at the stop that leads into its stage: stage 2 at the
        // first stop, stage 3 at the second. Jump and walk points between them don't count.
        Assert.Equal(new Vector3(0, 2, 27), sim.Find("Stage 2")!.transform.position);
        Assert.Equal(new Vector3(2, 0, 40), sim.Find("Stage 3")!.transform.position);
        Assert.Null(sim.Find("Stage 4"));
        Assert.Same(root.transform, sim.Find("Stage 3")!.transform.parent);
    }

    /// <summary>
    /// Ties each definition name in the schema to its record. The enum test walks this table in
    /// order and compares its findings with an ordered list, so moving an entry can break that
    /// test.
    /// </summary>
    private static readonly Dictionary<string, Type> SchemaRecords = new()
    {
            ["ground"] = typeof(GroundEntry),
            ["waypoint"] = typeof(WaypointEntry),
            ["enemy"] = typeof(EnemyEntry),
            ["prop"] = typeof(PropEntry),
            ["barrel"] = typeof(BarrelEntry),
            ["trap"] = typeof(TrapEntry),
            ["motion"] = typeof(MotionEntry),
            ["decoration"] = typeof(DecorationEntry),
            ["chest"] = typeof(ChestEntry),
    };

    /// <summary>
    /// Reads the schema from the assembly's resources, not from disk. The caller disposes the
    /// document, and elements taken from it can't be used after that.
    /// </summary>
    private static JsonDocument Schema() => JsonDocument.Parse(LevelLoader.ReadResource(typeof(LevelLoader).Assembly, "levels/level.schema.json"));

    [Fact]
    public void The_schema_beside_the_levels_names_exactly_the_fields_the_loader_reads()
    {
        using var schema = Schema();
        var defs = schema.RootElement.GetProperty("$defs");
        static IEnumerable<string> Names(JsonElement def) => def.GetProperty("properties").EnumerateObject().Select(p => p.Name).Order();
        static IEnumerable<string> Fields(Type type) => type.GetProperties().Select(p => p.Name).Order();
        foreach (var (def, type) in SchemaRecords) Assert.Equal(Fields(type), Names(defs.GetProperty(def)));
        // The root is checked apart from the table because it allows one member more than
        // LevelData has properties: the reference to the schema itself.
        Assert.Equal(Fields(typeof(LevelData)).Append(LevelLoader.SchemaMember).Order(), Names(schema.RootElement));
    }

    [Fact]
    public void The_schema_lists_each_kind_exactly_as_the_enum_the_loader_reads_it_into()
    {
        using var schema = Schema();
        var defs = schema.RootElement.GetProperty("$defs");
        var compared = new List<string>();
        foreach (var (def, type) in SchemaRecords)
        {
            foreach (var member in defs.GetProperty(def).GetProperty("properties").EnumerateObject())
            {
                var propertyType = type.GetProperty(member.Name)!.PropertyType;
                var listed = member.Value.TryGetProperty("enum", out var list) ? list.EnumerateArray().Select(e => e.GetString()!).ToArray() : null;
                // Both directions are checked: an enum property without a list in the schema
                // fails, and so does a list for a property that is no enum.
                Assert.True(propertyType.IsEnum == (listed != null), $"{def}.{member.Name}: an enum in the schema exactly where the record has one");
                if (listed == null) continue;
                // Order counts here as well as spelling, so the schema must list the names in the
                // order of their enum values.
                Assert.Equal(Enum.GetNames(propertyType), listed);
                // A new record shows the value a field has when the JSON omits it, and the schema
                // must state that same default.
                Assert.Equal(Enum.GetName(propertyType, type.GetProperty(member.Name)!.GetValue(Activator.CreateInstance(type))!), member.Value.GetProperty("default").GetString());
                compared.Add($"{def}.{member.Name}");
            }
        }
        // Guards against a comparison that silently skips: if a field stopped being an enum in
        // both places, the loop would pass over it, but this list would no longer match.
        Assert.Equal(new[] { "waypoint.type", "enemy.type", "prop.kind", "trap.kind", "decoration.kind" }, compared);
    }
}
