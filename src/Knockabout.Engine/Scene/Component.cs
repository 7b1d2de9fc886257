using Knockabout.Engine.Sequences;

namespace Knockabout.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls, on the logic thread and in this
/// order: <see cref="OnCreated"/> once, after the whole template or scene that holds it has been built and
/// its fields set; <see cref="OnEnabled"/> whenever it becomes enabled in an active object;
/// <see cref="OnLevelStart"/> once, before its first physics or frame step; then every
/// <see cref="OnPhysicsStep"/>, every <see cref="OnFrame"/>, every <see cref="OnAfterFrame"/>; and finally
/// <see cref="OnDisabled"/> and <see cref="OnDestroyed"/> when its object is removed at the end of the frame
/// in which it was destroyed.
/// The three per-step hooks are opt-in: only types that override them join the engine's lists (found
/// once per type), so idle components cost nothing per frame. Components with a lower
/// <see cref="ExecutionOrder"/> run first, in the per-step hooks and in level start; equal orders run in
/// creation order.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    /// <summary>The object it belongs to. Set when it is added.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => SceneObject.Transform;

    public GameHost Host => SceneObject.Host;

    /// <summary>
    /// Runs before components with a higher order: in each per-step hook (read once, when the component
    /// joins the lists) and among the level starts that fall due together.
    /// </summary>
    public virtual int ExecutionOrder => 0;

    /// <summary>Position in creation order within the run.</summary>
    public long CreationIndex { get; internal set; }

    /// <summary>Alive until its object (or itself) is destroyed; a dead component gets no further calls.</summary>
    public bool IsAlive { get; internal set; } = true;

    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal ComponentTypeInfo TypeInfo = null!;

    /// <summary>The component's own switch; it runs only while enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject is not null && IsAlive) Host.Objects.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active: it is being called.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && _sceneObject is not null && _sceneObject.ActiveInHierarchy;

    internal bool IsAttached => _sceneObject is not null;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnLevelStart() { }

    /// <summary>Once per physics step, before the simulation advances. Opt-in.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Once per frame. Opt-in.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Once per frame after sequences and tweens. Opt-in.</summary>
    protected internal virtual void OnAfterFrame() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Starts a timed sequence owned by this component. It runs at once up to its first wait and then
    /// advances once per frame after the frame hooks; it stops when this component's object dies.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> sequence) => Host.Sequences.Start(this, sequence);

    public void StopSequence(SequenceHandle handle) => Host.Sequences.Stop(handle);

    /// <summary>Destroys an object now (it dies at once and is removed at the end of the frame) or after a delay of game time.</summary>
    public void Destroy(SceneObject obj, float delay = 0) => Host.Objects.Destroy(obj, delay);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
