/*
 * Checks the life of scene objects: creation, lookup, activation, cloning from templates, delayed
 * destruction and reload, along with the random ranges of GameRandom. Destroy and RequestReload
 * only record a request, and the engine carries it out during Frame, so tests look both before and
 * after a frame. Tree changes such as reparenting or deactivating show in the next lookup without
 * a frame. Probe and Marker are components for the lookups to find, and Probe also logs its
 * creation and destruction.
 */
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;
using Xunit;

namespace Hatchet.Platform.Tests.Core;

public sealed class SceneTests
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static, so it is shared by the probes of all tests in this class and keeps their
        /// entries. A test that reads it has to clear it first.
        /// </summary>
        public static readonly List<string> Events = new();
        public string label = "";

        /// <summary>
        /// The child count is taken when the hook runs, which reveals whether the rest of the tree
        /// was already built.
        /// </summary>
        protected internal override void OnCreate() => Events.Add($"create {sceneObject.name} children={transform.childCount}");

        protected internal override void OnDestroyed() => Events.Add($"destroyed {sceneObject.name}");
    }

    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void DestructionCompletesAtTheEndOfTheFrameOrAfterItsDelay()
    {
        var engine = TestEngine.Create();
        var a = engine.scene.Create("a");
        var b = engine.scene.Create("b");
        var child = engine.scene.Create("child", a);
        engine.scene.Destroy(a);
        engine.scene.Destroy(b, 0.1f);
        // Until the frame runs, a destroyed object is still alive and can still be found.
        Assert.False(a.destroyed);
        Assert.Same(a, engine.scene.Find("a"));

        engine.Frame(0.02f);
        Assert.True(a.destroyed);
        Assert.True(child.destroyed);
        Assert.Null(engine.scene.Find("a"));
        Assert.False(b.destroyed);

        // Together with the first frame this makes 0.12 s, just past the 0.1 s delay.
        for (var i = 0; i < 5; i++) engine.Frame(0.02f);
        Assert.True(b.destroyed);
        Assert.False(SceneObject.Exists(b));
    }

    [Fact]
    public void FindAllFollowsEveryChangeToTheSceneInTreeOrder()
    {
        var engine = TestEngine.Create();
        var scene = engine.scene;
        var a = scene.Create("a");
        var b = scene.Create("b");
        var a1 = scene.Create("a1", a);
        var a2 = scene.Create("a2", a);
        var probes = new Dictionary<SceneObject, Probe>();
        // Objects were created in the order a, b, a1, a2, but the walk goes down each subtree
        // before the next root, giving a a1 a2 b.
        foreach (var obj in new[] { a, b, a1, a2 }) probes[obj] = obj.Add<Probe>();
        string Walk() => string.Join(" ", scene.FindAll<Probe>().ConvertAll(p => p.sceneObject.name));

        Assert.Equal("a a1 a2 b", Walk());
        // The rows run in order on the same scene, each starting from the tree the previous one
        // left, so moving or removing a row changes the expected text of those after it.
        // Destroying b at the end also takes a1, which was moved under it earlier.
        var changes = new (string what, System.Action change, string after)[]
        {
            ("a child reordered", () => a2.transform.SetSiblingIndex(0), "a a2 a1 b"),
            ("a subtree deactivated", () => a.SetActive(false), "b"),
            ("a subtree activated", () => a.SetActive(true), "a a2 a1 b"),
            ("a child reparented", () => a1.transform.SetParent(b.transform), "a a2 b a1"),
            ("a component removed", () => a2.Remove(probes[a2]), "a b a1"),
            ("a component added", () => probes[a2] = a2.Add<Probe>(), "a a2 b a1"),
            ("an object created", () => scene.Create("c").Add<Probe>(), "a a2 b a1 c"),
            ("a root destroyed", () => { scene.Destroy(b); engine.Frame(0.02f); }, "a a2 c"),
        };
        foreach (var (what, change, after) in changes)
        {
            change();
            // Each walk follows the previous one directly, so a result remembered from before the
            // change would fail here. The row's description is the message on failure.
            Assert.True(after == Walk(), what);
        }

        // A walk for a base type sees a component of another type join it.
        Assert.Equal(3, scene.FindAll<Behaviour>().Count);
        a.Add<Marker>();
        Assert.Equal(4, scene.FindAll<Behaviour>().Count);
        Assert.Equal("a a2 c", Walk());

        // Each caller gets a list of its own.
        scene.FindAll<Probe>().Clear();
        Assert.Equal("a a2 c", Walk());
    }

    [Fact]
    public void FindSeesOnlyActiveObjectsByExactName()
    {
        var scene = TestEngine.Create().scene;
        var level = scene.Create("Level");
        var stage = scene.Create("Stage 2", level);
        Assert.Same(stage, scene.Find("Stage 2"));
        // A name that is only the beginning of "Stage 2" must not match.
        Assert.Null(scene.Find("Stage"));
        level.SetActive(false);
        Assert.Null(scene.Find("Stage 2"));
        Assert.False(stage.activeInHierarchy);
        Assert.True(stage.activeSelf);
    }

    [Fact]
    public void TemplatesBuildWholeTreesBeforeCreationHooksRun()
    {
        var engine = TestEngine.Create();
        // Cleared before the template is added, so the exact two entries expected below also show
        // that adding it builds nothing.
        Probe.Events.Clear();
        var template = engine.resources.AddTemplate("Test/Thing", scene =>
        {
            var root = scene.Create("thing");
            // The probe is added before the child exists. A count of 1 in its log therefore proves
            // that the creation hook waited until the whole tree was built.
            root.Add<Probe>();
            scene.Create("part", root);
            return root;
        });

        var parent = engine.scene.Create("container");
        var first = engine.scene.Clone(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.transform);
        // A template can be cloned by its name as well as by the object AddTemplate returned.
        // Without a parent the clone is not affected when the container is destroyed.
        var second = engine.scene.Clone("Test/Thing", Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(first, second);
        Assert.Equal(new[] { "create thing children=1", "create thing children=1" }, Probe.Events);
        Assert.Equal(new Vector3(1, 2, 3), first.transform.position);
        Assert.Same(parent.transform, first.transform.parent);

        engine.scene.Destroy(parent);
        engine.Frame(0.02f);
        Assert.Contains("destroyed thing", Probe.Events);
    }

    [Fact]
    public void ReloadRebuildsTheFirstScene()
    {
        var engine = TestEngine.Create();
        var builds = 0;
        engine.LoadFirstScene(scene =>
        {
            builds++;
            scene.Create("Game");
        });
        // Keeps the old object, because after the reload the same name finds the new one.
        var first = engine.scene.Find("Game");
        engine.RequestReload();
        engine.Frame(0.02f);
        Assert.Equal(2, builds);
        Assert.True(first!.destroyed);
        Assert.NotNull(engine.scene.Find("Game"));
        // A single root shows that the old tree was cleared and not added to.
        Assert.Single(engine.scene.rootObjects);
    }

    /// <summary>
    /// With bounds 0 and 1 the only possible result is 0, and with -3 and 3 the largest is 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    [InlineData(-3, 3)]
    public void IntegerRangesExcludeTheUpperBound(int min, int max)
    {
        var random = new GameRandom(7);
        for (var i = 0; i < 2000; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
        }
    }

    [Fact]
    public void FloatRangesStayWithinBothBoundsAndSeedsRepeat()
    {
        var a = new GameRandom(3);
        var b = new GameRandom(3);
        for (var i = 0; i < 2000; i++)
        {
            var v = a.Range(-1f, 1f);
            Assert.InRange(v, -1f, 1f);
            // Draws once from b for each draw from a, which keeps the two equally seeded sequences
            // in step.
            Assert.Equal(v, b.Range(-1f, 1f));
        }
    }
}
