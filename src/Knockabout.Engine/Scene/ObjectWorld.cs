using System.Numerics;

namespace Knockabout.Engine.Scene;

/// <summary>
/// The live objects of a run and the lifecycle of their components: creation batches, enabling, level
/// start, the per-step hook lists, destruction (now or after game time) and the end-of-frame sweep.
/// </summary>
public sealed class ObjectWorld
{
    private readonly GameHost _host;
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _pendingCreated = new();
    private List<Component> _pendingStart = new();
    private List<Component> _startSwap = new();
    private readonly List<SceneObject> _pendingRemoval = new();
    private readonly List<Component> _pendingComponentRemoval = new();
    private readonly List<(SceneObject Obj, double Due)> _delayed = new();
    private int _batchDepth;
    private long _nextObjectId;
    private long _nextCreationIndex;
    private bool _anyDied;

    internal readonly HookList PhysicsHooks = new();
    internal readonly HookList FrameHooks = new();
    internal readonly HookList AfterFrameHooks = new();

    internal ObjectWorld(GameHost host) => _host = host;

    /// <summary>Live objects, in creation order (dead ones leave at the end of the frame).</summary>
    public IReadOnlyList<SceneObject> All => _objects;

    /// <summary>Raised for each object as it is removed (end of frame), after its components' <c>destroyed</c>.</summary>
    public event Action<SceneObject>? ObjectRemoved;

    /// <summary>Raised for each component as it is removed, after its <c>destroyed</c>.</summary>
    public event Action<Component>? ComponentRemoved;

    /// <summary>Creates an empty, active object (at the origin of its parent).</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        _host.RefuseWhileDrawing("create objects");
        if (parent is not null && !parent.SceneObject.IsAlive) throw new InvalidOperationException($"cannot create '{name}' under '{parent.SceneObject.Name}': it has been destroyed");
        var o = new SceneObject(_host, name, ++_nextObjectId);
        _objects.Add(o);
        if (parent is not null) o.Transform.SetParent(parent, keepWorld: false);
        return o;
    }

    /// <summary>Opens a build: <c>created</c> of components added until the matching <see cref="EndBuild"/> is held back.</summary>
    public void BeginBuild() => _batchDepth++;

    /// <summary>Closes a build; the outermost one runs <c>created</c>, then <c>enabled</c>, for everything added in it.</summary>
    public void EndBuild()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--_batchDepth > 0) return;
        // Created for all first, so new objects can find each other; then enabled.
        // The batch is moved to a list of its own: a created step may open and close builds of its own.
        var batch = _batchLists.Count > 0 ? _batchLists.Pop() : new List<Component>();
        batch.AddRange(_pendingCreated);
        _pendingCreated.Clear();
        try
        {
            for (int i = 0; i < batch.Count; i++) RunCreated(batch[i]);
            for (int i = 0; i < batch.Count; i++) TryEnable(batch[i]);
        }
        finally
        {
            batch.Clear();
            _batchLists.Push(batch);
        }
    }

    private readonly Stack<List<Component>> _batchLists = new();
    private readonly Dictionary<Template, Stack<SceneObject>> _prebuilt = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Builds <paramref name="count"/> copies of a template now, switched off, for <see cref="Spawn(Template, Vector3, Quaternion, Transform?)"/>
    /// to hand out later instead of building new ones: a level makes the copies it will throw while it
    /// loads. Each copy is handed out once, as it was built; copies not handed out go with their scene.
    /// </summary>
    public void Prebuild(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        DropGonePrebuilt();
        if (!_prebuilt.TryGetValue(template, out var stack)) _prebuilt[template] = stack = new Stack<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            BeginBuild();
            try
            {
                var root = Create(template.Name);
                template.Build(root);
                // Off before the build ends: created runs now, enabled when it is handed out.
                root.SetActive(false);
                stack.Push(root);
            }
            finally
            {
                EndBuild();
            }
        }
    }

    /// <summary>
    /// Lets go of copies that went with their scene before they were handed out: a level stocks its copies
    /// on every load, and a play that throws few of them would otherwise leave the rest held for the run.
    /// </summary>
    private void DropGonePrebuilt()
    {
        foreach (var stack in _prebuilt.Values)
        {
            bool anyGone = false;
            foreach (var o in stack)
                if (!o.IsAlive) { anyGone = true; break; }
            if (!anyGone) continue;
            var alive = stack.Where(o => o.IsAlive).Reverse().ToList();
            stack.Clear();
            foreach (var o in alive) stack.Push(o);
        }
    }

    /// <summary>Copies of a template built ahead and not handed out yet.</summary>
    public int PrebuiltCount(Template template)
    {
        if (!_prebuilt.TryGetValue(template, out var stack)) return 0;
        int n = 0;
        foreach (var o in stack) if (o.IsAlive) n++;
        return n;
    }

    private SceneObject? TakePrebuilt(Template template)
    {
        if (_prebuilt.Count == 0 || !_prebuilt.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            // One whose scene has gone, or that something switched on or took meanwhile, is not handed out.
            if (o.IsAlive && !o.ActiveSelf && o.Transform.Parent is null) return o;
        }
        return null;
    }

    /// <summary>
    /// Builds a copy of a template, places it, then runs its components' <c>created</c>; a copy built
    /// ahead by <see cref="Prebuild"/> is placed and switched on instead (its <c>created</c> ran then).
    /// </summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (TakePrebuilt(template) is { } ready)
        {
            if (parent is not null) ready.Transform.SetParent(parent, keepWorld: false);
            ready.Transform.SetPositionAndRotation(position, rotation);
            ready.SetActive(true);
            return ready;
        }
        BeginBuild();
        SceneObject root;
        try
        {
            root = Create(template.Name);
            template.Build(root);
            if (parent is not null) root.Transform.SetParent(parent, keepWorld: false);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    public SceneObject Spawn(Template template) => Spawn(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// A still model of a template: only its look (the mesh renderers, with the placements of their
    /// objects) copied into plain objects, with none of its behaviour, bodies or colliders. The template
    /// is built into a scratch copy that dies before any of its components is created, so nothing of it
    /// ever runs. For showrooms and pictures of what a template looks like.
    /// </summary>
    public SceneObject SpawnModel(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        BeginBuild();
        SceneObject model;
        try
        {
            var scratch = Create(template.Name + " (scratch)");
            template.Build(scratch);
            model = Create(template.Name);
            model.Transform.LocalScale = scratch.Transform.LocalScale;
            CopyLook(scratch, model);
            // Dead before the build ends: its created, enabled and level start never run.
            Destroy(scratch);
            if (parent is not null) model.Transform.SetParent(parent, keepWorld: false);
            model.Transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            EndBuild();
        }
        return model;
    }

    private void CopyLook(SceneObject from, SceneObject to)
    {
        var mr = from.GetComponent<Rendering.MeshRenderer>();
        if (mr is not null)
            to.AddComponent(new Rendering.MeshRenderer { Mesh = mr.Mesh, Material = mr.Material, CastShadows = mr.CastShadows });
        var children = from.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var src = children[i];
            var copy = Create(src.SceneObject.Name, to.Transform);
            copy.Transform.LocalPosition = src.LocalPosition;
            copy.Transform.LocalRotation = src.LocalRotation;
            copy.Transform.LocalScale = src.LocalScale;
            copy.SetActive(src.SceneObject.ActiveSelf);
            CopyLook(src.SceneObject, copy);
        }
    }

    /// <summary>
    /// Destroys an object and its descendants: at once they are dead (no further calls, not alive), and
    /// they are removed at the end of the frame. With a delay, that happens after so many seconds of game time.
    /// </summary>
    public void Destroy(SceneObject obj, float delay = 0)
    {
        _host.RefuseWhileDrawing("destroy objects");
        if (!obj.IsAlive) return;
        if (delay > 0)
        {
            _delayed.Add((obj, _host.Time.Time + delay));
            return;
        }
        MarkDead(obj);
        _pendingRemoval.Add(obj);
        _anyDied = true;
    }

    /// <summary>Destroys a single component; the rest of its object lives on.</summary>
    public void Destroy(Component component)
    {
        _host.RefuseWhileDrawing("destroy components");
        if (!component.IsAlive) return;
        component.IsAlive = false;
        _pendingComponentRemoval.Add(component);
        _anyDied = true;
    }

    private static void MarkDead(SceneObject obj)
    {
        obj.IsAlive = false;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) components[i].IsAlive = false;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDead(children[i].SceneObject);
    }

    /// <summary>Every live component of a type, in object creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="FindAll{T}(bool)"/>, into a list the caller keeps (cleared first), so a regular look allocates nothing.</summary>
    public void FindAll<T>(List<T> list, bool includeInactive = false) where T : class
    {
        list.Clear();
        foreach (var o in _objects)
        {
            if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) continue;
            // By index: a foreach over the read-only list would box its enumerator for every object.
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t && components[i].IsAlive) list.Add(t);
        }
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t && components[i].IsAlive) return t;
        }
        return null;
    }

    /// <summary>The first live, active object with this name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
            if (o.IsAlive && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.IsAlive && o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    internal void OnComponentAdded(Component c)
    {
        _host.RefuseWhileDrawing("add components");
        c.CreationIndex = ++_nextCreationIndex;
        c.TypeInfo = ComponentTypeInfo.Get(c.GetType());
        if (_batchDepth > 0)
        {
            _pendingCreated.Add(c);
            return;
        }
        RunCreated(c);
        TryEnable(c);
    }

    private void RunCreated(Component c)
    {
        if (!c.IsAlive || c.Created) return;
        c.Created = true;
        if (c.TypeInfo.HasPhysicsStep) PhysicsHooks.Add(c);
        if (c.TypeInfo.HasFrame) FrameHooks.Add(c);
        if (c.TypeInfo.HasAfterFrame) AfterFrameHooks.Add(c);
        _host.Invoke(c, static x => x.OnCreated());
    }

    private void TryEnable(Component c)
    {
        if (!c.Created || c.EnabledCalled || !c.IsActiveAndEnabled) return;
        c.EnabledCalled = true;
        _host.Invoke(c, static x => x.OnEnabled());
        if (!c.Started) _pendingStart.Add(c);
    }

    private void TryDisable(Component c)
    {
        if (!c.EnabledCalled || (c.IsActiveAndEnabled)) return;
        c.EnabledCalled = false;
        _host.Invoke(c, static x => x.OnDisabled());
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsActiveAndEnabled) TryEnable(c); else TryDisable(c);
    }

    internal void OnActiveChanged(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (o.ActiveInHierarchy) TryEnable(comps[i]); else TryDisable(comps[i]);
        }
    }

    /// <summary>Runs <c>level start</c> for every component waiting for it (and for any that those start in turn).</summary>
    internal void FlushStarts()
    {
        while (_pendingStart.Count > 0)
        {
            (_pendingStart, _startSwap) = (_startSwap, _pendingStart);
            SortByExecutionOrder(_startSwap);
            for (int i = 0; i < _startSwap.Count; i++)
            {
                var c = _startSwap[i];
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                _host.Invoke(c, static x => x.OnLevelStart());
            }
            _startSwap.Clear();
        }
    }

    // Stable: equal orders keep the order they became ready in. Nearly every order is 0, so the
    // insertion sort moves only the few that are not.
    private static void SortByExecutionOrder(List<Component> batch)
    {
        for (int i = 1; i < batch.Count; i++)
        {
            var c = batch[i];
            int order = c.ExecutionOrder, j = i - 1;
            if (batch[j].ExecutionOrder <= order) continue;
            while (j >= 0 && batch[j].ExecutionOrder > order)
            {
                batch[j + 1] = batch[j];
                j--;
            }
            batch[j + 1] = c;
        }
    }

    internal void RunPhysicsHooks() => Run(PhysicsHooks, static c => c.OnPhysicsStep());

    internal void RunFrameHooks() => Run(FrameHooks, static c => c.OnFrame());

    internal void RunAfterFrameHooks() => Run(AfterFrameHooks, static c => c.OnAfterFrame());

    private void Run(HookList list, Action<Component> call)
    {
        list.Merge();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled) _host.Invoke(c, call);
        }
    }

    internal void RunDelayedDestroys()
    {
        if (_delayed.Count == 0) return;
        double now = _host.Time.Time;
        for (int i = 0; i < _delayed.Count; i++)
        {
            var (obj, due) = _delayed[i];
            if (!obj.IsAlive) { _delayed.RemoveAt(i--); continue; }
            if (now >= due)
            {
                _delayed.RemoveAt(i--);
                Destroy(obj);
            }
        }
    }

    /// <summary>End of frame: the destroyed leave, with their <c>disabled</c> and <c>destroyed</c> calls.</summary>
    internal void ProcessRemovals()
    {
        for (int i = 0; i < _pendingComponentRemoval.Count; i++)
        {
            var c = _pendingComponentRemoval[i];
            Retire(c);
            c.SceneObject.RemoveComponentEntry(c);
        }
        _pendingComponentRemoval.Clear();

        // Handlers may destroy more; they join the end of this same list.
        for (int i = 0; i < _pendingRemoval.Count; i++)
        {
            var root = _pendingRemoval[i];
            RetireTree(root);
            root.Transform.DetachFromParentSilently();
        }
        _pendingRemoval.Clear();

        if (_anyDied)
        {
            _anyDied = false;
            _objects.RemoveAll(static o => !o.IsAlive);
            PhysicsHooks.Sweep();
            FrameHooks.Sweep();
            AfterFrameHooks.Sweep();
            _pendingStart.RemoveAll(static c => !c.IsAlive);
        }
    }

    private void RetireTree(SceneObject o)
    {
        foreach (var child in o.Transform.Children.ToArray()) RetireTree(child.SceneObject);
        foreach (var c in o.Components.ToArray()) Retire(c);
        ObjectRemoved?.Invoke(o);
    }

    private void Retire(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            _host.Invoke(c, static x => x.OnDisabled(), evenIfDead: true);
        }
        if (c.Created) _host.Invoke(c, static x => x.OnDestroyed(), evenIfDead: true);
        ComponentRemoved?.Invoke(c);
    }

    /// <summary>A scene load: every object not marked to survive dies and is removed now.</summary>
    internal void DestroyForSceneLoad()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.IsAlive && o.Transform.Parent is null && !o.SurvivesLoads) Destroy(o);
        }
        _delayed.RemoveAll(static d => !d.Obj.IsAlive);
        ProcessRemovals();
    }
}
