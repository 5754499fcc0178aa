using System;
using System.Collections.Generic;
using System.Numerics;
using Hatchet.Platform.Core;

namespace Hatchet.Platform.Navigation;

/// <summary>
/// Walks its object along a path on the navigation grid toward a destination: it accelerates, turns at its turn
/// rate, brakes to a halt at the stopping distance and keeps the object on the walkable surface. It moves in its
/// frame tick. Disabled, it stands still and leaves its object alone. When a rebuild takes the ground from under
/// it, it reports <see cref="isOnNavMesh"/> false and stops, so the game can let it fall; it comes back on the grid
/// with the next grid that has ground under it, when it is enabled again, or by <see cref="Warp"/>.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>How far the agent stops inside its stopping distance, so a straight-line check against it passes.</summary>
    public const float StopMargin = 0.01f;

    // A corner that cannot be seen means the agent was pushed off its line; planning again is cheap but not free.
    private const float BlockedReplanInterval = 0.1f;

    // Of the yielding agent's push out of another, this share again goes sideways, toward its goal's side, so a file
    // of agents behind one that stands flows round it instead of pressing on its back.
    private const float SideStep = 0.6f;

    private readonly List<Vector3> path = new();
    private int corner;
    private Vector3? slot;
    private int boundVersion = -1;
    private Vector3 lastWritten;
    private bool needsPlan;
    private float blockedTimer;
    private float speedAlongPath;
    private float offMeshGap;
    private bool stoppedValue;
    private Vector3 destinationValue;

    /// <summary>Top speed in metres per second.</summary>
    public float speed { get; set; } = 3.5f;

    /// <summary>Metres per second gained or lost per second.</summary>
    public float acceleration { get; set; } = 8f;

    /// <summary>Turn rate in degrees per second.</summary>
    public float angularSpeed { get; set; } = 120f;

    /// <summary>The agent halts this far short of its destination, measured along the path.</summary>
    public float stoppingDistance { get; set; }

    /// <summary>How close other agents may come; the grid itself is eroded by the radius in the navigation settings.</summary>
    public float radius { get; set; } = 0.35f;

    /// <summary>While true the agent halts at once and stays put; its path and destination are kept.</summary>
    public bool isStopped
    {
        get => stoppedValue;
        set
        {
            stoppedValue = value;
            if (value) Halt();
        }
    }

    /// <summary>The requested destination (not snapped onto the grid); setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get => destinationValue;
        set => SetDestination(value);
    }

    public bool hasDestination { get; private set; }

    /// <summary>
    /// Distance left along the path, plus the gap from the path's end to a destination off the grid. Infinite while a
    /// destination waits for a path, zero without one.
    /// </summary>
    public float remainingDistance
    {
        get
        {
            if (!hasDestination) return 0f;
            if (path.Count == 0) return float.PositiveInfinity;
            return PathLeft() + offMeshGap;
        }
    }

    /// <summary>Actual motion over the last frame, in metres per second.</summary>
    public Vector3 velocity { get; private set; }

    public bool hasPath => hasDestination && path.Count > 0;

    /// <summary>True while a destination is set but no path has been planned yet (no grid, off the grid, or disabled).</summary>
    public bool pathPending => hasDestination && (needsPlan || path.Count == 0);

    public NavigationSystem.PathStatus pathStatus { get; private set; }

    public bool isOnNavMesh { get; private set; }

    /// <summary>The corners of the current path, the first being where the agent stood when it planned.</summary>
    public IReadOnlyList<Vector3> corners => path;

    /// <summary>The span the agent stands on, -1 off the grid.</summary>
    internal int span { get; private set; } = -1;

    /// <summary>True for an agent the crowd gives a slot round its destination, when others share it.</summary>
    internal bool wantsSlot => isLive && isOnNavMesh && hasDestination && stoppingDistance > 0f;

    /// <summary>Where the agent stands, as it last placed itself.</summary>
    internal Vector3 standingAt => lastWritten;

    /// <summary>Called by the crowd: the agent heads for this point instead of stopping short of the destination.</summary>
    internal void SetSlot(Vector3? point)
    {
        var same = point is Vector3 p && slot is Vector3 q ? Vector3.DistanceSquared(p, q) < 1e-4f : point == null && slot == null;
        slot = point;
        if (!same && hasDestination) needsPlan = true;
    }

    /// <summary>
    /// Sets a destination and plans at once. False when no path could be planned now: the agent is disabled, there
    /// is no grid yet, or it is off the grid; it then keeps the destination and plans as soon as it can. A goal it
    /// cannot reach gives a partial path (see <see cref="pathStatus"/>). A point that is not finite is refused.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        if (!hasDestination || Vector3.DistanceSquared(target, destinationValue) > 1e-6f) slot = null;
        destinationValue = target;
        hasDestination = true;
        needsPlan = true;
        path.Clear();
        engine.navigation.crowd.Changed();
        if (!isLive) return false;
        Bind();
        if (!isOnNavMesh) return false;
        Plan();
        return path.Count > 0;
    }

    /// <summary>Moves the agent and its object straight to the nearest walkable point near <paramref name="position"/>; false if there is none.</summary>
    public bool Warp(Vector3 position)
    {
        var nav = engine.navigation;
        var grid = nav.grid;
        if (grid == null) return false;
        var found = grid.FindNearest(position, radius + 2f * grid.cellSize, float.PositiveInfinity, out var onMesh);
        if (found < 0) return false;
        boundVersion = nav.gridVersion;
        span = found;
        isOnNavMesh = true;
        Halt();
        Place(onMesh);
        needsPlan = hasDestination;
        path.Clear();
        return true;
    }

    /// <summary>Forgets the destination and the path; the agent halts.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        needsPlan = false;
        path.Clear();
        slot = null;
        engine.navigation.crowd.Changed();
        pathStatus = NavigationSystem.PathStatus.None;
        Halt();
    }

    internal override void Attached()
    {
        engine.navigation.Register(this);
        engine.navigation.crowd.Changed();
    }

    internal override void Detached()
    {
        engine.navigation.Unregister(this);
        engine.navigation.crowd.Changed();
    }

    internal override void LiveChanged()
    {
        engine.navigation.LivenessChanged();
        Halt();
        // Whatever moved the object meanwhile (a ragdoll, the game) counts: locate afresh when live again.
        boundVersion = -1;
        if (hasDestination) needsPlan = true;
        engine.navigation.crowd.Changed();
    }

    /// <summary>One step of the agent, in this order: locate, plan, stand or walk, turn, keep apart from others.</summary>
    protected internal override void OnFrame()
    {
        var dt = Time.deltaTime;
        var before = transform.position;

        // A new grid, or an object moved by someone else: find the agent's span again.
        Bind();
        if (!isOnNavMesh)
        {
            velocity = Vector3.Zero;
            return;
        }
        if (dt <= 0f)
        {
            velocity = Vector3.Zero;
            return;
        }
        var grid = engine.navigation.grid!;

        // Agents sharing a destination spread over slots round it.
        engine.navigation.crowd.Refresh(engine.navigation);

        // Plan when asked to, or when the corner ahead went out of sight.
        if (hasDestination && needsPlan) Plan();
        blockedTimer -= dt;

        // Nothing to do, told to stop, or arrived: stand, facing the destination.
        var walking = hasPath && corner < path.Count;
        var toGo = walking ? remainingDistance - StopDistance() : 0f;
        if (!walking || isStopped || toGo <= 1e-4f)
        {
            speedAlongPath = 0f;
            if (hasDestination && !isStopped) TurnToward(destinationValue - Position(), dt);
            Separate(grid, dt);
            velocity = (Position() - before) / dt;
            return;
        }

        // Pushed about by others, an agent may never stand exactly on a corner: one close by, with the next in sight, is passed.
        PassNearCorners(grid);

        // Speed: brake so as to halt exactly at the stopping distance; slow down while facing away.
        var ahead = path[corner] - Position();
        var heading = TurnToward(ahead, dt);
        var brake = MathF.Sqrt(2f * acceleration * toGo);
        var wanted = MathF.Min(speed, brake) * Math.Clamp(MathF.Cos(heading), 0.1f, 1f);
        speedAlongPath = VectorMath.MoveTowards(speedAlongPath, wanted, acceleration * dt);

        // Walk along the corners, never past the stopping point.
        Advance(grid, MathF.Min(speedAlongPath * dt, toGo));

        // Make room for agents nearer their goals.
        Separate(grid, dt);
        velocity = (Position() - before) / dt;
    }

    private void Bind()
    {
        var nav = engine.navigation;
        var moved = isOnNavMesh && Vector3.DistanceSquared(transform.position, lastWritten) > 1e-6f;
        if (boundVersion == nav.gridVersion && !moved) return;
        boundVersion = nav.gridVersion;
        var grid = nav.grid;
        var position = transform.position;
        // The agent keeps its ground if the grid still has a surface within a step under or over its feet.
        var found = grid == null ? -1 : grid.FindNearest(position, radius + grid.cellSize, grid.maxClimb + 0.1f, out position);
        if (found < 0)
        {
            if (isOnNavMesh) engine.navigation.crowd.Changed();
            span = -1;
            isOnNavMesh = false;
            path.Clear();
            needsPlan = hasDestination;
            Halt();
            return;
        }
        if (!isOnNavMesh) engine.navigation.crowd.Changed();
        span = found;
        isOnNavMesh = true;
        Place(position);
        if (hasDestination) needsPlan = true;
    }

    private void Plan()
    {
        needsPlan = false;
        var nav = engine.navigation;
        path.Clear();
        corner = 0;
        var target = slot ?? destinationValue;
        var goal = nav.SnapGoal(target, out var goalOnMesh);
        pathStatus = nav.query!.FindPath(span, Position(), goal, goal >= 0 ? goalOnMesh : target, path);
        if (path.Count == 0) return;
        corner = 1;
        offMeshGap = Vector3.Distance(path[^1], target);
    }

    private float StopDistance() => slot == null && stoppingDistance > 0f ? MathF.Max(0f, stoppingDistance - StopMargin) : 0f;

    private float PathLeft()
    {
        if (corner >= path.Count) return 0f;
        var left = Vector3.Distance(Position(), path[corner]);
        for (var i = corner + 1; i < path.Count; i++) left += Vector3.Distance(path[i - 1], path[i]);
        return left;
    }

    /// <summary>Moves <paramref name="distance"/> metres along the path, passing exactly through each corner.</summary>
    private void Advance(NavGrid grid, float distance)
    {
        while (distance > 0f && corner < path.Count)
        {
            var here = Position();
            var target = path[corner];
            var flat = new Vector2(target.X - here.X, target.Z - here.Z);
            var length = flat.Length();
            var reaches = length <= distance;
            var stepTo = reaches ? target : here + new Vector3(flat.X, 0f, flat.Y) * (distance / length);
            if (!grid.Walk(span, here.X, here.Z, stepTo.X, stepTo.Z, out var end))
            {
                // Pushed off the line: slide this step, and plan again from where the agent ends up.
                Slide(grid, stepTo - here);
                if (blockedTimer <= 0f)
                {
                    needsPlan = true;
                    blockedTimer = BlockedReplanInterval;
                }
                return;
            }
            span = end;
            Place(new Vector3(stepTo.X, 0f, stepTo.Z));
            if (!reaches) return;
            distance -= length;
            corner++;
        }
    }

    private void PassNearCorners(NavGrid grid)
    {
        var here = Position();
        while (corner < path.Count - 1)
        {
            var at = path[corner];
            var next = path[corner + 1];
            if (new Vector2(at.X - here.X, at.Z - here.Z).Length() > radius) return;
            if (!grid.Walk(span, here.X, here.Z, next.X, next.Z, out _)) return;
            corner++;
        }
    }

    /// <summary>Tries the whole move, then its x part, then its z part, so an agent pressed to a wall slides along it.</summary>
    private void Slide(NavGrid grid, Vector3 move)
    {
        var here = Position();
        Span<Vector2> tries = stackalloc Vector2[] { new(move.X, move.Z), new(move.X, 0f), new(0f, move.Z) };
        foreach (var t in tries)
        {
            if (t.LengthSquared() < VectorMath.TinyLengthSquared) continue;
            if (!grid.Walk(span, here.X, here.Z, here.X + t.X, here.Z + t.Y, out var end)) continue;
            span = end;
            Place(new Vector3(here.X + t.X, 0f, here.Z + t.Y));
            return;
        }
    }

    /// <summary>
    /// Pushes the agent out of others it overlaps, but only where it is the one farther from its goal, so two agents
    /// in a narrow gap never push each other to a standstill.
    /// </summary>
    private void Separate(NavGrid grid, float dt)
    {
        var (agents, places) = engine.navigation.liveAgents;
        var push = Vector2.Zero;
        var walking = hasPath && corner < path.Count && !isStopped;
        var toGoal = walking ? new Vector2(path[corner].X - Position().X, path[corner].Z - Position().Z) : Vector2.Zero;
        var mine = remainingDistance;
        var myIndex = -1;
        for (var k = 0; k < agents.Count; k++)
        {
            var other = agents[k];
            var i = places[k];
            if (ReferenceEquals(other, this))
            {
                myIndex = i;
                continue;
            }
            if (!other.isLive || !other.isOnNavMesh) continue;
            var offset = Position() - other.Position();
            if (MathF.Abs(offset.Y) > 1f) continue;
            var flat = new Vector2(offset.X, offset.Z);
            var reach = radius + other.radius;
            var distanceSquared = flat.LengthSquared();
            if (distanceSquared >= reach * reach) continue;
            var theirs = other.remainingDistance;
            // The later one in the list yields on a tie; myIndex is still -1 when the other comes first.
            var yields = mine > theirs || (mine == theirs && myIndex < 0);
            if (!yields) continue;
            var distance = MathF.Sqrt(distanceSquared);
            var away = distance > 1e-4f ? flat / distance : new Vector2(MathF.Cos(i), MathF.Sin(i));
            push += away * (reach - distance);
            if (walking) push += SideStepOf(away, toGoal, i) * (SideStep * (reach - distance));
        }

        // The destination's own spot (where the one they all head for stands) is no way through for a slotted agent.
        if (slot != null)
        {
            var fromCentre = new Vector2(Position().X - destinationValue.X, Position().Z - destinationValue.Z);
            var keepOut = MathF.Max(stoppingDistance - NavCrowd.SlotInset - radius, 0f);
            var d = fromCentre.Length();
            if (d < keepOut && d > 1e-4f) push += fromCentre / d * (keepOut - d);
        }
        var length = push.Length();
        if (length < 1e-5f) return;
        var limit = MathF.Max(speed, 0.5f) * dt;
        if (length > limit) push *= limit / length;
        Slide(grid, new Vector3(push.X, 0f, push.Y));
    }

    /// <summary>The sideways direction round a blocker: the side the goal lies on, or a fixed side per blocker when it lies dead ahead.</summary>
    private static Vector2 SideStepOf(Vector2 away, Vector2 toGoal, int index)
    {
        var side = new Vector2(-away.Y, away.X);
        var lean = Vector2.Dot(side, toGoal);
        if (MathF.Abs(lean) > 0.05f * toGoal.Length()) return lean > 0f ? side : -side;
        return (index & 1) == 0 ? side : -side;
    }

    /// <summary>Turns the object about y toward a direction at the turn rate; returns the heading error left, in radians.</summary>
    private float TurnToward(Vector3 direction, float dt)
    {
        var want = new Vector3(direction.X, 0f, direction.Z);
        if (want.LengthSquared() < 1e-8f) return 0f;
        want = Vector3.Normalize(want);
        var forward = transform.forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f)
        {
            transform.rotation = EulerMath.LookRotation(want, Vector3.UnitY);
            return 0f;
        }
        forward = Vector3.Normalize(forward);
        // Signed angle about +y from the current heading to the wanted one.
        var angle = MathF.Atan2(forward.Z * want.X - forward.X * want.Z, Vector3.Dot(forward, want));
        var maxTurn = angularSpeed * EulerMath.Deg2Rad * dt;
        var turn = Math.Clamp(angle, -maxTurn, maxTurn);
        var turned = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
        transform.rotation = EulerMath.LookRotation(turned, Vector3.UnitY);
        return MathF.Abs(angle - turn);
    }

    private Vector3 Position() => lastWritten;

    /// <summary>Puts the object at a ground-plan point of the current span, at the surface height there.</summary>
    private void Place(Vector3 point)
    {
        var grid = engine.navigation.grid!;
        var placed = new Vector3(point.X, grid.FloorAt(span, point.X, point.Z), point.Z);
        transform.position = placed;
        // Read back what the transform holds, so rounding through a parent does not look like an outside move.
        lastWritten = transform.position;
    }

    private void Halt()
    {
        speedAlongPath = 0f;
        velocity = Vector3.Zero;
    }
}
