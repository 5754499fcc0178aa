using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Reflection;
using Hatchet.Platform.Animation;
using Hatchet.Platform.Core;
using Hatchet.Platform.Input;
using Hatchet.Platform.Navigation;
using Hatchet.Platform.Physics;
using Hatchet.Platform.Rendering;
using Hatchet.Platform.Services;
using Hatchet.Platform.Ui;

namespace Hatchet.Platform;

/// <summary>
/// Owns one scene and every engine service, and runs frames: physics steps (at most five), first-frame hooks,
/// frame ticks with sequences and delayed calls, animation, late ticks, drawing, end of frame.
/// Two engines share nothing, so they can run side by side.
/// </summary>
public sealed class Engine
{
    /// <summary>A slow frame runs at most this many physics steps, so it cannot spiral.</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    private readonly List<Behaviour> behaviours = new();

    // The behaviours whose type overrides each tick, in creation order like the full list: the loops skip the rest,
    // whose hooks would do nothing.
    private readonly List<Behaviour> stepTicked = new();
    private readonly List<Behaviour> frameTicked = new();
    private readonly List<Behaviour> lateTicked = new();
    private readonly Dictionary<Type, BehaviourTicks> ticksOfType = new();
    private readonly List<Behaviour> awaitingCreate = new();
    private readonly List<Behaviour> awaitingFirstFrame = new();
    private readonly List<Behaviour> firstFrameBatch = new();
    private readonly Comparison<Behaviour> firstFrameComparison;
    private readonly Dictionary<Behaviour, long> creationIndex = new(ReferenceEqualityComparer.Instance);
    private long nextCreationIndex;
    private float physicsAccumulator;
    private bool reloadRequested;
    private Action<Scene>? firstSceneBuilder;
    private bool behavioursRemoved;
    private Camera? mainCameraCache;

    public Engine(EngineServices services, int seed = 1)
    {
        this.services = services;
        time = new GameTime();
        random = new GameRandom(seed);
        screen = new Screen();
        resources = new Resources();
        scene = new Scene(this);
        sequences = new SequenceRunner(time);
        delayedCalls = new DelayedCalls(time);
        input = new InputState(screen);
        physics = new PhysicsWorld(this);
        animation = new AnimationSystem(this);
        navigation = new NavigationSystem(this);
        ui = new UiSystem(this);
        firstFrameComparison = (a, b) =>
        {
            var byOrder = a.firstFrameOrder.CompareTo(b.firstFrameOrder);
            return byOrder != 0 ? byOrder : creationIndex[a].CompareTo(creationIndex[b]);
        };
    }

    public EngineServices services { get; }

    public GameTime time { get; }

    public GameRandom random { get; }

    public Screen screen { get; }

    public Resources resources { get; }

    public Scene scene { get; }

    public InputState input { get; }

    public PhysicsWorld physics { get; }

    public AnimationSystem animation { get; }

    public NavigationSystem navigation { get; }

    public UiSystem ui { get; }

    /// <summary>Set, each frame adds the time of its parts to it; benchmarks use it.</summary>
    public FrameProfile? profile { get; set; }

    /// <summary>Light, fog and sky of the scene; the renderer reads them every frame.</summary>
    public RenderSettings renderSettings { get; } = new();

    /// <summary>The first live camera on an object tagged "MainCamera", kept until it stops being live or loses the tag.</summary>
    public Camera? mainCamera
    {
        get
        {
            var cached = mainCameraCache;
            if (cached != null && cached.isLive && cached.sceneObject.tag == Camera.MainCameraTag) return cached;
            mainCameraCache = Camera.FindMain(scene);
            return mainCameraCache;
        }
    }

    internal SequenceRunner sequences { get; }

    internal DelayedCalls delayedCalls { get; }

    /// <summary>Number of running timed sequences, for soak figures.</summary>
    public int runningSequenceCount => sequences.count;

    public int behaviourCount => behaviours.Count;

    /// <summary>Builds the first scene; <see cref="Scene"/> reloads rebuild it with the same builder.</summary>
    public void LoadFirstScene(Action<Scene> builder)
    {
        firstSceneBuilder = builder;
        scene.Build(() =>
        {
            builder(scene);
            return 0;
        });
    }

    /// <summary>Discards everything at the end of this frame and builds the first scene again.</summary>
    public void RequestReload() => reloadRequested = true;

    /// <summary>
    /// Runs one frame of <paramref name="delta"/> unscaled seconds. <paramref name="draw"/> runs after the late
    /// ticks and before the end of the frame; it must only read the scene.
    /// </summary>
    public void Frame(float delta, Action? draw = null)
    {
        var lap = profile == null ? 0L : Stopwatch.GetTimestamp();
        time.frameCount++;
        time.unscaledDeltaTime = delta;
        time.realtimeSinceStartup += delta;
        var scaled = delta * time.timeScale;
        time.time += scaled;
        input.BeginFrame();
        navigation.ApplyFinishedBuild();

        // Physics: fixed steps for the scaled time accumulated, at most MaxPhysicsStepsPerFrame.
        physicsAccumulator += scaled;
        var steps = 0;
        var fixedDelta = time.fixedDeltaTime;
        while (physicsAccumulator >= fixedDelta && fixedDelta > 0f)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                // Drop the backlog: the game slows down instead of falling ever further behind.
                physicsAccumulator = 0f;
                break;
            }
            PhysicsStep(fixedDelta);
            physicsAccumulator -= fixedDelta;
            steps++;
        }
        time.deltaTime = scaled;
        if (profile != null) lap = profile.Lap(FrameProfile.Part.Physics, lap);

        // First-frame hooks.
        RunFirstFrameHooks();
        if (profile != null) lap = profile.Lap(FrameProfile.Part.FirstFrame, lap);

        // Frame ticks, then sequences waiting for a frame or for seconds, then delayed calls.
        ui.ProcessInput();
        for (var i = 0; i < frameTicked.Count; i++)
        {
            var b = frameTicked[i];
            if (b.stage == Behaviour.LifeStage.Started && b.isLive) b.OnFrame();
        }
        sequences.Resume(SequenceRunner.WaitKind.NextFrame);
        delayedCalls.RunDue();
        if (profile != null) lap = profile.Lap(FrameProfile.Part.FrameTicks, lap);

        // Animation.
        animation.Advance(scaled);
        if (profile != null) lap = profile.Lap(FrameProfile.Part.Animation, lap);

        // Late ticks.
        for (var i = 0; i < lateTicked.Count; i++)
        {
            var b = lateTicked[i];
            if (b.stage == Behaviour.LifeStage.Started && b.isLive) b.OnLateFrame();
        }
        if (profile != null) lap = profile.Lap(FrameProfile.Part.LateTicks, lap);

        // Drawing.
        draw?.Invoke();
        if (profile != null) lap = profile.Lap(FrameProfile.Part.Draw, lap);

        // End of frame.
        sequences.Resume(SequenceRunner.WaitKind.EndOfFrame);
        scene.CompleteDestruction();
        physics.FlushRemovals();
        if (behavioursRemoved)
        {
            behaviours.RemoveAll(IsDestroyed);
            stepTicked.RemoveAll(IsDestroyed);
            frameTicked.RemoveAll(IsDestroyed);
            lateTicked.RemoveAll(IsDestroyed);
            behavioursRemoved = false;
        }
        if (reloadRequested) Reload();
        if (profile != null)
        {
            profile.Lap(FrameProfile.Part.EndOfFrame, lap);
            profile.frames++;
        }
    }

    private void PhysicsStep(float fixedDelta)
    {
        time.inPhysicsStep = true;
        time.deltaTime = fixedDelta;
        for (var i = 0; i < stepTicked.Count; i++)
        {
            var b = stepTicked[i];
            if (b.stage == Behaviour.LifeStage.Started && b.isLive) b.OnPhysicsStep();
        }
        physics.Step(fixedDelta);
        time.fixedTime += fixedDelta;
        sequences.Resume(SequenceRunner.WaitKind.PhysicsStep);
        time.inPhysicsStep = false;
    }

    private void RunFirstFrameHooks()
    {
        if (awaitingFirstFrame.Count == 0) return;
        firstFrameBatch.Clear();
        for (var i = awaitingFirstFrame.Count - 1; i >= 0; i--)
        {
            var b = awaitingFirstFrame[i];
            if (b.destroyed)
            {
                awaitingFirstFrame.RemoveAt(i);
            }
            else if (b.isLive)
            {
                firstFrameBatch.Add(b);
                awaitingFirstFrame.RemoveAt(i);
            }
        }
        firstFrameBatch.Sort(firstFrameComparison);
        foreach (var b in firstFrameBatch)
        {
            if (b.destroyed) continue;
            b.stage = Behaviour.LifeStage.Started;
            b.OnFirstFrame();
        }
        firstFrameBatch.Clear();
    }

    private void Reload()
    {
        reloadRequested = false;
        foreach (var b in behaviours) sequences.StopAll(b);
        sequences.Prune();
        scene.Clear();
        physics.FlushRemovals();
        navigation.Reset();
        behaviours.Clear();
        stepTicked.Clear();
        frameTicked.Clear();
        lateTicked.Clear();
        awaitingCreate.Clear();
        awaitingFirstFrame.Clear();
        creationIndex.Clear();
        if (firstSceneBuilder != null) LoadFirstScene(firstSceneBuilder);
    }

    internal void ComponentAdded(Component component)
    {
        component.Attached();
        if (component is not Behaviour behaviour) return;
        behaviours.Add(behaviour);
        var ticks = TicksOf(behaviour.GetType());
        if ((ticks & BehaviourTicks.PhysicsStep) != 0) stepTicked.Add(behaviour);
        if ((ticks & BehaviourTicks.Frame) != 0) frameTicked.Add(behaviour);
        if ((ticks & BehaviourTicks.LateFrame) != 0) lateTicked.Add(behaviour);
        creationIndex[behaviour] = nextCreationIndex++;
        if (scene.buildDepth == 0 && behaviour.sceneObject.activeInHierarchy) Create(behaviour);
        else awaitingCreate.Add(behaviour);
    }

    private static readonly Predicate<Behaviour> IsDestroyed = b => b.destroyed;

    private BehaviourTicks TicksOf(Type type)
    {
        if (ticksOfType.TryGetValue(type, out var ticks)) return ticks;
        ticks = BehaviourTicks.None;
        if (Overrides(type, nameof(Behaviour.OnPhysicsStep))) ticks |= BehaviourTicks.PhysicsStep;
        if (Overrides(type, nameof(Behaviour.OnFrame))) ticks |= BehaviourTicks.Frame;
        if (Overrides(type, nameof(Behaviour.OnLateFrame))) ticks |= BehaviourTicks.LateFrame;
        ticksOfType.Add(type, ticks);
        return ticks;
    }

    // Any method of the name and no parameters below Behaviour counts, so a doubt keeps the behaviour in the loop.
    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    [Flags]
    private enum BehaviourTicks
    {
        None = 0,
        PhysicsStep = 1,
        Frame = 2,
        LateFrame = 4,
    }

    internal void ComponentRemoved(Component component)
    {
        if (component.destroyed) return;
        component.destroyed = true;
        scene.ComponentChanged(component);
        component.Detached();
        if (component is not Behaviour behaviour) return;
        behavioursRemoved = true;
        creationIndex.Remove(behaviour);
        sequences.StopAll(behaviour);
        if (behaviour.stage != Behaviour.LifeStage.Attached) behaviour.OnDestroyed();
    }

    /// <summary>Runs the creation hooks that waited for a template build to finish.</summary>
    internal void FlushCreation()
    {
        if (awaitingCreate.Count == 0) return;
        var batch = awaitingCreate.ToArray();
        awaitingCreate.Clear();
        foreach (var b in batch)
        {
            if (b.destroyed) continue;
            if (b.sceneObject.activeInHierarchy) Create(b);
            else awaitingCreate.Add(b);
        }
    }

    internal void ObjectActivated(SceneObject obj)
    {
        if (scene.buildDepth > 0 || awaitingCreate.Count == 0) return;
        foreach (var component in obj.allComponents)
        {
            if (component is Behaviour b && b.stage == Behaviour.LifeStage.Attached && !b.destroyed && awaitingCreate.Remove(b))
            {
                Create(b);
            }
        }
    }

    private void Create(Behaviour behaviour)
    {
        behaviour.stage = Behaviour.LifeStage.Created;
        awaitingFirstFrame.Add(behaviour);
        behaviour.OnCreate();
    }
}
