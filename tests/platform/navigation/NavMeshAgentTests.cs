/*
 * Walks agents over small levels and checks how they move, stop, turn, avoid one another and react
 * when the grid changes. The usual order is to add floors and walls, build the grid, place agents,
 * set destinations and then step frames of 1/60 s until a condition holds or time runs out.
 * Removing a source does not change the grid by itself: the tests then call RequestRebuild, and
 * one frame later the agents must be on the new grid. Exact comparisons of positions are
 * deliberate wherever an agent has to stand still.
 */
using System;
using System.Numerics;
using Hatchet.Platform.Navigation;
using Xunit;

namespace Hatchet.Platform.Tests.Navigation;

public sealed class NavMeshAgentTests
{
    /// <summary>
    /// A straight floor 4 m wide and 20 m long with its top at height 0, already built, so
    /// SetDestination can plan at once.
    /// </summary>
    private static NavFixture Corridor()
    {
        var f = new NavFixture();
        f.Floor("corridor", 0f, 4f, 0f, 20f);
        f.Build();
        return f;
    }

    /// <summary>
    /// Distance on the ground plane, leaving out height.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Arrived and at rest: slower than 1e-4 m/s and within the stopping distance. The path check
    /// matters because an agent whose path was reset also stands still with a remaining distance of
    /// 0.
    /// </summary>
    private static bool Settled(NavMeshAgent agent) =>
        agent.hasPath && agent.velocity.LengthSquared() < 1e-8f && agent.remainingDistance <= agent.stoppingDistance;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void An_agent_walks_to_its_destination_and_stops_at_the_stopping_distance_facing_it(float stop)
    {
        var f = Corridor();
        var agent = f.Agent(new Vector3(2f, 0f, 2f));
        agent.stoppingDistance = stop;
        var goal = new Vector3(2f, 0f, 18f);
        Assert.True(agent.SetDestination(goal));
        var fastest = 0f;
        // StepUntil tests its condition before its first frame, so this step makes the first check
        // see an agent that has already been updated.
        f.Step();
        Assert.True(f.StepUntil(() =>
        {
            // The condition runs once per frame, which makes it the place to record the top speed
            // and to check the height all along the walk.
            fastest = MathF.Max(fastest, agent.velocity.Length());
            Assert.Equal(0f, agent.transform.position.Y, 4);
            return Settled(agent);
        }, 10f));
        var distance = Vector3.Distance(agent.transform.position, goal);
        // The agent has to stop just inside the ring, not short of it and not well within: for a
        // stop of 0.5 the range is 0.45 to 0.5001.
        Assert.InRange(distance, MathF.Max(0f, stop - 0.05f), stop + 1e-4f);
        // It must really reach its set speed on the way, and may pass it by no more than rounding.
        Assert.InRange(fastest, agent.speed - 0.05f, agent.speed + 1e-3f);
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.UnitZ) > 0.99f);
        // Standing still afterwards, it stays put.
        var settled = agent.transform.position;
        f.Step(30);
        Assert.Equal(settled, agent.transform.position);
    }

    [Fact]
    public void A_destination_off_the_grid_is_approached_until_it_lies_within_the_stopping_distance()
    {
        var f = new NavFixture();
        f.Floor("corridor", 0f, 4f, 0f, 20f);
        // A wall along the corridor's side: the destination stands in its eroded margin, off the grid.
        f.Box("wall", new Vector3(-0.25f, 1f, 10f), new Vector3(0.5f, 2f, 20f));
        f.Build();
        var agent = f.Agent(new Vector3(3f, 0f, 2f));
        // Big enough to reach from walkable ground, across the margin, to the goal at x 0.1. The
        // final check measures to the goal as asked for, not to the nearest walkable point.
        agent.stoppingDistance = 1.7f;
        var goal = new Vector3(0.1f, 0f, 16f);
        agent.SetDestination(goal);
        f.Step();
        Assert.True(f.StepUntil(() => Settled(agent), 10f));
        Assert.True(Vector3.Distance(agent.transform.position, goal) <= 1.7f);
    }

    [Fact]
    public void A_disabled_agent_leaves_its_object_alone_and_walks_on_when_enabled()
    {
        var f = Corridor();
        var agent = f.Agent(new Vector3(2f, 0.3f, 2f));
        agent.enabled = false;
        // False means that no path was planned, yet the destination is kept and stays pending;
        // enabling the agent later is enough to set it walking.
        Assert.False(agent.SetDestination(new Vector3(2f, 0f, 18f)));
        Assert.True(agent.pathPending);
        f.Step(60);
        // Still at height 0.3: a disabled agent is not even pulled down to the floor. Once enabled
        // it is, as the check for height 0 shows.
        Assert.Equal(new Vector3(2f, 0.3f, 2f), agent.transform.position);

        agent.enabled = true;
        f.Step(60);
        Assert.True(agent.transform.position.Z > 3f);
        Assert.Equal(0f, agent.transform.position.Y, 4);

        agent.enabled = false;
        var held = agent.transform.position;
        f.Step(30);
        Assert.Equal(held, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void An_agent_turns_at_its_turn_rate()
    {
        var f = Corridor();
        var agent = f.Agent(new Vector3(2f, 0f, 10f));
        agent.angularSpeed = 180f;
        var before = agent.transform.forward;
        // The goal lies straight behind, so the agent has half a turn to make and is still turning
        // when it is measured.
        agent.SetDestination(new Vector3(2f, 0f, 3f));
        // Fifteen frames are 0.25 s, which at 180 degrees a second makes 45 degrees. One frame
        // turns 3 degrees and the tolerance is half of that, so a single frame too many or too few
        // fails.
        f.Step(15);
        // Rounding can take the dot product slightly past 1, where Acos would return NaN; the
        // clamp prevents that.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(before, agent.transform.forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(angle, 43.5f, 46.5f);
        // Facing away it creeps, rather than running backwards.
        Assert.True(agent.velocity.Length() < 0.1f * agent.speed + 1e-3f);
    }

    [Fact]
    public void An_agent_keeps_its_object_on_the_surface_over_a_step_and_a_ramp()
    {
        var f = new NavFixture();
        f.Floor("low", 0f, 4f, 0f, 8f);
        f.Floor("step", 0f, 4f, 8f, 12f, top: 0.3f);
        // The ramp climbs 1 m over 4 m, from height 0.3 at z 12 to 1.3 at z 16, which is about 14
        // degrees. Its length is 4 / cos of that, about 4.12 m, and the pitch is negative because
        // a positive one would tip the far end down.
        var slope = MathF.Atan2(1f, 4f) * 180f / MathF.PI;
        f.Box("ramp", new Vector3(2f, 0.8f, 14f), new Vector3(4f, 0.01f, 4f / MathF.Cos(slope * MathF.PI / 180f)), new Vector3(-slope, 0f, 0f));
        f.Floor("top", 0f, 4f, 16f, 20f, top: 1.3f);
        f.Build();
        var agent = f.Agent(new Vector3(2f, 0f, 2f));
        agent.SetDestination(new Vector3(2f, 1.3f, 18f));
        // The expected height at a given z: flat, a step of 0.3, the ramp, then flat again. At z
        // 14 it is 0.3 + 2 / 4 = 0.8.
        static float Ground(float z) => z < 8f ? 0f : z < 12f ? 0.3f : z < 16f ? 0.3f + (z - 12f) / 4f : 1.3f;
        Assert.True(f.StepUntil(() =>
        {
            // Within a cell of the step edge the height may lie anywhere between the two floors.
            var p = agent.transform.position;
            // Takes the ground one cell before and one cell after the agent and allows 5 cm beyond
            // both. Away from the step this is a narrow band; at z 8 it widens to -0.05 up to
            // 0.35.
            var low = MathF.Min(Ground(p.Z - 0.175f), Ground(p.Z + 0.175f)) - 0.05f;
            var high = MathF.Max(Ground(p.Z - 0.175f), Ground(p.Z + 0.175f)) + 0.05f;
            Assert.True(p.Y >= low && p.Y <= high, $"at z {p.Z} the agent is at height {p.Y}, the ground at {Ground(p.Z)}");
            return Settled(agent);
        }, 15f));
        Assert.Equal(1.3f, agent.transform.position.Y, 2);
    }

    [Fact]
    public void An_agent_whose_ground_is_taken_away_is_off_the_grid_and_stops()
    {
        var f = new NavFixture();
        f.Floor("near", 0f, 6f, 0f, 3f);
        f.Floor("far", 10f, 16f, 0f, 3f);
        // The bridge overlaps both floors by half a metre, so the three tops join into one
        // surface. Between x 6 and 10 it is the only ground, and the agent starts there.
        var bridge = f.Floor("bridge", 5.5f, 10.5f, 0f, 3f, thickness: 0.2f);
        f.Build();
        var agent = f.Agent(new Vector3(7.5f, 0f, 1.5f), yawDegrees: 90f);
        agent.SetDestination(new Vector3(14f, 0f, 1.5f));
        f.Step(10);
        Assert.True(agent.isOnNavMesh);
        bridge.sceneObject.Remove(bridge);
        // Without this request the agent would walk on over the old grid, where the bridge still
        // exists.
        f.navigation.RequestRebuild();
        f.Step();
        Assert.False(agent.isOnNavMesh);
        var held = agent.transform.position;
        f.Step(30);
        // Off the grid it must not slide, fall or snap to a floor nearby, and its path is gone
        // rather than pending along the old route.
        Assert.Equal(held, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.False(agent.hasPath);
    }

    [Fact]
    public void After_a_rebuild_an_agent_plans_again_and_takes_the_way_round()
    {
        var f = new NavFixture();
        f.Floor("near", 0f, 6f, 0f, 3f);
        f.Floor("far", 10f, 16f, 0f, 3f);
        var bridge = f.Floor("bridge", 5.5f, 10.5f, 0f, 3f, thickness: 0.2f);
        f.Floor("round near", 0f, 3f, 3f, 12f);
        f.Floor("round over", 0f, 16f, 12f, 15f);
        f.Floor("round far", 13f, 16f, 3f, 12f);
        f.Build();
        var agent = f.Agent(new Vector3(1.5f, 0f, 1.5f), yawDegrees: 90f);
        var goal = new Vector3(14.5f, 0f, 1.5f);
        agent.SetDestination(goal);
        f.Step(30);
        // The straight way over the bridge is 13 m, so a value under 14 shows that this was the
        // route planned.
        Assert.True(agent.remainingDistance < 14f);
        bridge.sceneObject.Remove(bridge);
        f.navigation.RequestRebuild();
        f.Step();
        Assert.True(agent.isOnNavMesh);
        // The way round runs up one side, across and down the other, about 10.5 + 10 + 10.5 = 31
        // m, so more than 25 cannot be the old path. The check comes one frame after the rebuild
        // was requested, with no new call to SetDestination.
        Assert.True(agent.remainingDistance > 25f);
        Assert.True(f.StepUntil(() => Vector3.Distance(agent.transform.position, goal) < 0.05f, 20f));
    }

    /// <summary>
    /// Both start on the same line through the middle of the door, heading for each other, and each
    /// goal lies behind the other's start. Agents that block one another or keep stepping aside the
    /// same way would run out of the 20 s.
    /// </summary>
    [Fact]
    public void Two_agents_swapping_sides_through_one_door_both_get_through()
    {
        var f = new NavFixture();
        f.Floor("floor", 0f, 6f, 0f, 12f);
        // A door 1.4 m wide, between x 2.3 and 3.7.
        f.Box("wall left", new Vector3(1.15f, 1f, 6f), new Vector3(2.3f, 2f, 0.3f));
        f.Box("wall right", new Vector3(4.85f, 1f, 6f), new Vector3(2.3f, 2f, 0.3f));
        f.Build();
        var a = f.Agent(new Vector3(3f, 0f, 2f));
        var b = f.Agent(new Vector3(3f, 0f, 10f));
        var aGoal = new Vector3(3f, 0f, 10.5f);
        var bGoal = new Vector3(3f, 0f, 1.5f);
        a.SetDestination(aGoal);
        b.SetDestination(bGoal);
        Assert.True(f.StepUntil(() => Flat(a.transform.position, aGoal) < 0.1f && Flat(b.transform.position, bGoal) < 0.1f, 20f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crowd_sharing_a_destination_spreads_round_it_each_within_its_stopping_distance(bool wallBeside)
    {
        var f = new NavFixture();
        f.Floor("field", -6f, 6f, 0f, 20f);
        // A wall close beside the destination leaves only part of the ring to stand on.
        if (wallBeside) f.Box("wall", new Vector3(-1.3f, 1f, 15f), new Vector3(0.4f, 2f, 6f));
        f.Build();
        var goal = new Vector3(0f, 0f, 15f);
        var crowd = new NavMeshAgent[6];
        for (var i = 0; i < crowd.Length; i++)
        {
            // A file, one behind the other, all heading the same way.
            crowd[i] = f.Agent(new Vector3(0.1f * (i % 2), 0f, 8f - 0.8f * i));
            crowd[i].stoppingDistance = 1.7f;
            crowd[i].radius = 0.3f;
            crowd[i].SetDestination(goal);
        }
        f.Step();
        Assert.True(f.StepUntil(() => Array.TrueForAll(crowd, a => Flat(a.transform.position, goal) <= 1.7f), 20f),
            "every one comes within reach: " + string.Join(", ", Array.ConvertAll(crowd, a => Flat(a.transform.position, goal).ToString("0.00"))));
        // One more second shows that the arrangement holds: late arrivals must not push others out
        // of reach.
        f.Step(60);
        for (var i = 0; i < crowd.Length; i++)
        {
            Assert.True(Flat(crowd[i].transform.position, goal) <= 1.7f, $"agent {i} stays within reach");
            for (var j = i + 1; j < crowd.Length; j++)
            {
                // Two radii are 0.6 m, so a slight overlap is tolerated but standing in the same
                // place is not.
                Assert.True(Flat(crowd[i].transform.position, crowd[j].transform.position) > 0.5f, $"agents {i} and {j} stand apart");
            }
        }
    }

    [Fact]
    public void A_destination_set_before_the_first_grid_is_walked_to_once_the_grid_arrives()
    {
        var f = new NavFixture();
        f.Floor("corridor", 0f, 4f, 0f, 20f);
        var agent = f.Agent(new Vector3(2f, 0f, 2f));
        // A frame alone builds no grid, so the destination is set while there is nothing to plan
        // on.
        f.Step();
        Assert.False(agent.SetDestination(new Vector3(2f, 0f, 10f)));
        Assert.True(agent.pathPending);
        // Infinity rather than 0, so that comparing with the stopping distance does not take a
        // waiting agent for one that has arrived.
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        f.navigation.RequestRebuild();
        // This one frame must both bring in the grid and plan the pending path.
        f.Step();
        Assert.True(agent.hasPath);
        Assert.False(agent.pathPending);
        Assert.True(f.StepUntil(() => Flat(agent.transform.position, new Vector3(2f, 0f, 10f)) < 0.05f, 10f));
    }

    [Fact]
    public void Warp_moves_onto_the_grid_and_reset_path_and_is_stopped_halt_the_agent()
    {
        var f = Corridor();
        var agent = f.Agent(new Vector3(2f, 0f, 2f));
        f.Step();
        // A point far from the grid is refused. The next one, 0.2 m above the floor, is accepted
        // and the agent put exactly on the surface.
        Assert.False(agent.Warp(new Vector3(30f, 0f, 30f)));
        Assert.True(agent.Warp(new Vector3(2f, 0.2f, 5f)));
        Assert.Equal(new Vector3(2f, 0f, 5f), agent.transform.position);

        agent.SetDestination(new Vector3(2f, 0f, 15f));
        f.Step(20);
        // Stopping keeps the path and holds the agent at once, with no coasting; clearing the flag
        // resumes the same walk without a new destination.
        agent.isStopped = true;
        var held = agent.transform.position;
        f.Step(20);
        Assert.Equal(held, agent.transform.position);
        Assert.True(agent.hasPath);
        agent.isStopped = false;
        f.Step(20);
        Assert.True(agent.transform.position.Z > held.Z);

        agent.ResetPath();
        Assert.False(agent.hasPath);
        held = agent.transform.position;
        f.Step(20);
        Assert.Equal(held, agent.transform.position);
        // With no destination at all the remaining distance is 0, unlike the infinity of a pending
        // one.
        Assert.Equal(0f, agent.remainingDistance);
    }

    /// <summary>
    /// Rebuilding on a worker must not let thread timing reach the agents: a new grid has to take
    /// effect on the same frame in each run. The bridge goes at frame 40, while the agents are
    /// under way.
    /// </summary>
    [Fact]
    public void Two_runs_of_the_same_frames_with_rebuilds_on_the_worker_move_the_agents_identically()
    {
        static string Run()
        {
            var f = new NavFixture();
            f.Floor("near", 0f, 6f, 0f, 3f);
            f.Floor("far", 10f, 16f, 0f, 3f);
            var bridge = f.Floor("bridge", 5.5f, 10.5f, 0f, 3f, thickness: 0.2f);
            f.Floor("round near", 0f, 3f, 3f, 12f);
            f.Floor("round over", 0f, 16f, 12f, 15f);
            f.Floor("round far", 13f, 16f, 3f, 12f);
            var agents = new[] { f.Agent(new Vector3(1f, 0f, 1f)), f.Agent(new Vector3(1.5f, 0f, 2f)), f.Agent(new Vector3(2f, 0f, 13f)) };
            f.navigation.RequestRebuild();
            f.Step();
            foreach (var agent in agents) agent.SetDestination(new Vector3(14.5f, 0f, 1.5f));
            var trace = new System.Text.StringBuilder();
            for (var frame = 0; frame < 240; frame++)
            {
                if (frame == 40)
                {
                    bridge.sceneObject.Remove(bridge);
                    f.navigation.RequestRebuild();
                }
                f.Step();
                // Rotation is recorded as well, so a difference in turning shows even where the
                // positions still agree.
                foreach (var agent in agents) trace.Append(agent.transform.position).Append(agent.transform.rotation).Append(';');
            }
            return trace.ToString();
        }

        // Each run has its own engine and level, and the whole traces of 240 frames must be equal,
        // not just the end positions.
        Assert.Equal(Run(), Run());
    }
}
