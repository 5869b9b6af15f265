using Platform.Physics;
using Platform.Timing;

namespace Platform.Scenes;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the moments below; override only those you need
/// (the engine only schedules moments a type overrides).
/// <list type="bullet">
/// <item>OnCreate: once, when the object first becomes live and active (all objects of a new tree are created before any is activated).</item>
/// <item>OnActivate / OnDeactivate: whenever the component becomes or stops being active and enabled (also before destruction).</item>
/// <item>OnFirstFrame: once, before the component's first frame, after every object of its scene has been created.</item>
/// <item>OnFrame, OnAfterFrame: each rendered frame. OnPhysicsStep: each fixed physics step.</item>
/// <item>OnTriggerEnter/Exit, OnCollisionEnter: during the physics step, on the collider's object and its body's object.</item>
/// <item>OnDestroy: once, when the object or component is destroyed.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component sits on. Set by the engine before any moment.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject?.Engine?.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.Engine is not null && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    // Engine bookkeeping; reset on clone.
    internal bool IsCreated;
    internal bool IsActivated;
    internal bool HasStarted;
    internal bool IsStartQueued;
    internal bool InFrameList;
    internal bool InAfterFrameList;
    internal bool InPhysicsList;
    /// <summary>The first of this component's running routines, linked through the records themselves, so starting one makes no list.</summary>
    internal RunningRoutine? FirstRoutine;

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnActivate()
    {
    }

    protected internal virtual void OnDeactivate()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnAfterFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The engine of this component's object (the ambient engine for templates).</summary>
    protected Engine Engine => SceneObject.Engine ?? Engine.Current;

    /// <summary>
    /// Starts a timed routine owned by this component. It runs at once up to its first wait; it stops when the
    /// object is deactivated or destroyed. On an inactive object nothing runs and a finished handle is returned.
    /// An iterator is a new object at each start: the frame path uses the stepped forms below.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Engine.Routines.Start(this, steps);

    /// <summary>
    /// Starts a routine of <paramref name="steps"/> over <paramref name="state"/>, which the routine keeps and
    /// each step may change (see <see cref="RoutineStep{TState}"/>). With a static lambda it makes no garbage.
    /// </summary>
    public Routine StartRoutine<TState>(TState state, RoutineStep<TState> steps) => Engine.Routines.Start(this, state, steps);

    /// <summary>
    /// Starts a routine whose turns are <paramref name="steps"/>(0), (1), ... until one returns
    /// <see cref="Wait.Done"/>; keep the delegate in a field (<c>_steps ??= Steps</c>) so a start makes no garbage.
    /// </summary>
    public Routine StartRoutine(Func<int, Wait> steps) => Engine.Routines.Start(this, steps, static (ref Func<int, Wait> f, int step) => f(step));

    public void StopRoutine(Routine routine)
    {
        if (!routine.IsDone)
        {
            Engine.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => SceneObject.Engine?.Routines.StopAll(this);

    /// <summary>Waits <paramref name="seconds"/> of game time, then runs <paramref name="action"/>.</summary>
    public Routine RunAfter(float seconds, Action action) => RunAfter(seconds, action, static act => act());

    /// <summary>Waits <paramref name="seconds"/> of game time, then runs <paramref name="action"/>(<paramref name="arg"/>): with a static lambda, no closure.</summary>
    public Routine RunAfter<TArg>(float seconds, TArg arg, Action<TArg> action) =>
        Engine.Routines.Start(this, new Delayed<TArg>(seconds, arg, action), static (ref Delayed<TArg> d, int step) => d.Turn(step));

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetEngineState()
    {
        IsCreated = false;
        IsActivated = false;
        HasStarted = false;
        IsStartQueued = false;
        InFrameList = false;
        InAfterFrameList = false;
        InPhysicsList = false;
        IsDestroyed = false;
        FirstRoutine = null;
    }

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
