using Platform.Input;
using Platform.Logging;
using Platform.Physics;
using Platform.Randomness;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Services.Analytics;
using Platform.Services.Haptics;
using Platform.Services.Preferences;
using Platform.Timing;
using Platform.Tweening;

namespace Platform;

/// <summary>
/// The engine: owns the scenes, clocks, random source, physics, tweens, routines, input and services,
/// and runs one frame at a time:
/// <list type="number">
/// <item>scene loads requested during the previous frame;</item>
/// <item>input: touches change phase, finger events are raised;</item>
/// <item>fixed physics steps: physics-step calls, physics-clock tweens, the physics engine with its contacts, systems (rope);</item>
/// <item>before-first-frame calls;</item>
/// <item>frame calls, then time and next-frame routines, then frame-clock tweens, then systems (animation, particles);</item>
/// <item>after-frame calls, drawing, end-of-frame routines;</item>
/// <item>due destroys, then end-of-frame systems (saving the profile).</item>
/// </list>
/// It keeps no static state except the ambient <see cref="Current"/> engine that the host sets; state a game keeps
/// per engine lives in <see cref="EngineLocal{T}"/> values held here.
/// </summary>
public sealed class Engine
{
    [ThreadStatic]
    private static Engine? _current;

    private readonly InputFrame _inputFrame = new();
    private readonly List<IEngineSystem> _systems = new();
    private readonly List<(SceneObject? Object, Component? Component, double Due)> _destroyQueue = new();
    private bool _shutDown;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Time = new GameClock(Options.Clock);
        Random = new RandomSource(Options.Seed);
        Log = new EngineLog(() => Time.FrameCount, () => Time.UtcNow);
        if (Options.LogToStandardError)
        {
            Log.AddSink(new StandardErrorSink());
        }

        Lifecycle = new ComponentLifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        OwnPreferences = new PreferenceStore();
        OwnAnalytics = new AnalyticsService(() => Time.UtcNow);
        OwnHaptics = new HapticsService();
        AddSystem(new Ropes.RopeSystem());
        AddSystem(new Animation.AnimationSystem(this));
        Gestures = new GestureService();
        AddSystem(new UI.UiSystem(this));
        AddSystem(new Audio.AudioSystem(this));
        Services.Persistence.Attach(this);
        Rendering.RenderSystems.AddTo(this);
    }

    /// <summary>The engine the game talks to: set by the host (and by tests) with <see cref="MakeCurrent"/>.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is current: a host must create one and call MakeCurrent.");

    public static bool HasCurrent => _current is not null;

    public EngineOptions Options { get; }

    public GameClock Time { get; }

    public RandomSource Random { get; }

    public EngineLog Log { get; }

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public TweenManager Tweens { get; }

    public PhysicsWorld Physics { get; }

    public TouchInput Touches { get; } = new();

    public GestureService Gestures { get; }

    /// <summary>The profile the game reads and writes: the engine's own, or the throw-away copy while <see cref="Scratch"/> is open.</summary>
    public PreferenceStore Preferences => Scratch?.Preferences ?? OwnPreferences;

    public AnalyticsService Analytics => Scratch?.Analytics ?? OwnAnalytics;

    public HapticsService Haptics => Scratch?.Haptics ?? OwnHaptics;

    /// <summary>The stand-in services in use, or null while the engine runs on its own.</summary>
    public Services.ScratchServices? Scratch { get; private set; }

    /// <summary>The services that last: what the persistence system saves, whatever the game is handed meanwhile.</summary>
    internal PreferenceStore OwnPreferences { get; }

    internal AnalyticsService OwnAnalytics { get; }

    internal HapticsService OwnHaptics { get; }

    public ResourceRegistry Resources { get; } = new();

    public RenderSettings Render { get; } = new();

    internal ComponentLifecycle Lifecycle { get; }

    /// <summary>The values of <see cref="EngineLocal{T}"/> handles held by this engine.</summary>
    internal EngineLocals Locals { get; } = new();

    /// <summary>The game asked to end the run (the player chose to quit); the host stops after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this frame, saving as any ending does.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Raised in step 6 after the after-frame calls: the front end draws here.</summary>
    public event Action? Drawing;

    /// <summary>Raised after a single-mode load has destroyed every loaded scene.</summary>
    public event Action? ScenesUnloaded;

    public void MakeCurrent() => _current = this;

    /// <summary>Clears the ambient engine if it is this one.</summary>
    public void ReleaseCurrent()
    {
        if (_current == this)
        {
            _current = null;
        }
    }

    public void AddSystem(IEngineSystem system) => _systems.Add(system);

    /// <summary>
    /// Hands the game throw-away copies of the profile, analytics and haptics until the returned scope is disposed;
    /// nothing done meanwhile reaches the engine's own services or their files. One at a time.
    /// </summary>
    public Services.ScratchServices BeginScratch()
    {
        if (Scratch is not null)
        {
            throw new InvalidOperationException("The engine already runs on stand-in services.");
        }

        Scratch = new Services.ScratchServices(this, OwnPreferences, OwnHaptics);
        return Scratch;
    }

    internal void EndScratch(Services.ScratchServices scratch)
    {
        if (Scratch == scratch)
        {
            Scratch = null;
        }
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var system in _systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaSeconds"/> (clamped to the clock's longest frame).</summary>
    public void RunFrame(double unscaledDeltaSeconds)
    {
        MakeCurrent();
        Time.BeginFrame(unscaledDeltaSeconds);

        // 1. Scene loads requested during the previous frame.
        Scenes.ProcessPendingLoads();

        // 2. Input.
        _inputFrame.Clear();
        Options.Input.Poll(Time.FrameCount, _inputFrame);
        Touches.Update(_inputFrame);
        Gestures.Update(Touches);
        foreach (var system in _systems)
        {
            system.AfterInput();
        }

        // 3. Fixed physics steps.
        // The step is a float and frame durations are doubles: a tolerance, and snapping a near-empty
        // accumulator to zero, keep their rounding from drifting into skipped or doubled steps.
        const double tolerance = 1e-5;
        var step = Time.FixedDelta;
        var steps = 0;
        while (Time.PhysicsAccumulator >= step - tolerance && steps < Time.MaxStepsPerFrame)
        {
            Time.PhysicsAccumulator -= step;
            steps++;
            RunPhysicsStep(step);
        }

        if (Math.Abs(Time.PhysicsAccumulator) < tolerance)
        {
            Time.PhysicsAccumulator = 0;
        }

        if (steps == Time.MaxStepsPerFrame && Time.PhysicsAccumulator > step)
        {
            // Falling behind: drop the backlog rather than spiral.
            Time.PhysicsAccumulator = 0;
        }

        // 4. Before-first-frame calls.
        Lifecycle.RunStarts();

        // 5. Frame calls, routines, frame tweens, systems.
        Lifecycle.RunFrame();
        Routines.ResumeFrameWaiters();
        Tweens.Update(TweenClock.Frame, Time.FrameDelta);
        foreach (var system in _systems)
        {
            system.AfterFrameUpdate(Time.FrameDelta);
        }

        // 6. After-frame calls, drawing, end-of-frame routines.
        Lifecycle.RunAfterFrame();
        Drawing?.Invoke();
        Routines.ResumeEndOfFrameWaiters();

        // 7. Due destroys, end-of-frame systems.
        RunDueDestroys();
        foreach (var system in _systems)
        {
            system.EndOfFrame();
        }
    }

    private void RunPhysicsStep(float step)
    {
        Time.InPhysicsStep = true;
        try
        {
            Time.PhysicsStepCount++;
            Lifecycle.RunPhysicsStep();
            Tweens.Update(TweenClock.PhysicsStep, step);
            Physics.Step(step);
            foreach (var system in _systems)
            {
                system.AfterPhysicsStep(step);
            }

            Gestures.ConsumeMovement();
        }
        finally
        {
            Time.InPhysicsStep = false;
        }
    }

    /// <summary>Destroys an object and its children at the end of this frame, or after <paramref name="delaySeconds"/>.</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (delaySeconds <= 0f)
        {
            obj.IsDestroyPending = true;
        }

        _destroyQueue.Add((obj, null, Time.ElapsedPrecise + Math.Max(0f, delaySeconds)));
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        _destroyQueue.Add((null, component, Time.ElapsedPrecise));
    }

    /// <summary>Destroys an object and its children at once.</summary>
    public void DestroyNow(SceneObject? obj)
    {
        if (obj is not null && !obj.IsDestroyed && !obj.IsTemplate)
        {
            Lifecycle.DestroyNow(obj);
        }
    }

    private void RunDueDestroys()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }

        var now = Time.ElapsedPrecise;
        var count = _destroyQueue.Count;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var entry = _destroyQueue[i];
            if (entry.Due > now + 1e-6)
            {
                _destroyQueue[write++] = entry;
                continue;
            }

            if (entry.Object is not null)
            {
                DestroyNow(entry.Object);
            }
            else if (entry.Component is not null)
            {
                Lifecycle.DestroyComponentNow(entry.Component);
            }
        }

        // Destroy moments may queue more; they keep their place after the survivors.
        var appended = _destroyQueue.Count - count;
        for (var i = 0; i < appended; i++)
        {
            _destroyQueue[write + i] = _destroyQueue[count + i];
        }

        _destroyQueue.RemoveRange(write + appended, _destroyQueue.Count - write - appended);
    }

    internal void OnScenesUnloaded() => ScenesUnloaded?.Invoke();

    /// <summary>Saves and flushes everything that lasts (profile, analytics, log). Safe to call more than once.</summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        foreach (var system in _systems)
        {
            system.Shutdown();
        }

        Physics.Dispose();
        Log.Flush();
    }

    private sealed class StandardErrorSink : ILogSink
    {
#pragma warning disable RS0030 // The log's own way to standard error, which the log's callers use instead of Console.
        public void Write(in LogEntry entry) => Console.Error.WriteLine(EngineLog.Format(entry));
#pragma warning restore RS0030
    }
}
