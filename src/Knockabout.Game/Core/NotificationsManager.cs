using Knockabout.Engine;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Core;

/// <summary>
/// The game's message bus. Components register for a notification name; a post calls, on every
/// registered component's object, each component's handler of that same name (with the sender, or
/// without an argument). Delivery is synchronous. One hub serves the whole run: it survives scene loads
/// and, after each load, drops the listeners that have been destroyed.
/// </summary>
public sealed class NotificationsManager : Component
{
    private static NotificationsManager? instance;

    // Per name: the log line and the handler of each component type, so a post neither reflects nor
    // allocates. Names are the game's few literals; past this many, lines are built per post.
    private const int MaxCachedNames = 256;
    private readonly Dictionary<string, NameEntry> _names = new(StringComparer.Ordinal);
    // Posters pass the same literal over and over; the same reference skips the lookup.
    private string? _lastName;
    private NameEntry? _lastEntry;
    private bool _adopted;
    private SceneManager? _subscribedScenes;
    // Moves on whenever a name's list joins or leaves the table, so a name can keep its list between posts.
    private int _listenersStamp;
    // The registrations heard after every other of their name; each list keeps them at its end.
    private readonly List<(Component Listener, string Name)> _heardLast = new();

    static NotificationsManager()
    {
        GameStatics.Register(static () => instance = null);
    }

    /// <summary>Listeners by notification name, each list in registration order.</summary>
    public Dictionary<string, List<Component>> Listeners { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>The hub; made on first use, and made afresh if the recorded one has been destroyed.</summary>
    public static NotificationsManager Instance
    {
        get
        {
            var hub = instance;
            if (hub is not null && hub.IsAlive) return hub;
#pragma warning disable RS0030 // the hub is reached statically from anywhere, so it finds its run here
            var host = GameHost.Current ?? throw new InvalidOperationException("the notification hub needs a running GameHost");
#pragma warning restore RS0030
            var obj = host.Objects.Create("NotificationManager");
            hub = obj.AddComponent<NotificationsManager>();
            // Inside a scene build its created step waits for the build's end; it must serve now.
            hub.Adopt();
            instance = hub;
            return hub;
        }
    }

    protected override void OnCreated() => Adopt();

    protected override void OnDestroyed()
    {
        if (_subscribedScenes is not null) _subscribedScenes.SceneLoaded -= myDeg;
        _subscribedScenes = null;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void Adopt()
    {
        if (_adopted) return;
        _adopted = true;
        _subscribedScenes = Host.Scenes;
        _subscribedScenes.SceneLoaded += myDeg;
        if (instance is not null && instance.IsAlive && !ReferenceEquals(instance, this))
        {
            // One hub per run: a second one placed in a scene goes, with its object.
            Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.SurvivesLoads = true;
    }

    /// <summary>Registers <paramref name="Sender"/> for a name; registering twice means being called twice.</summary>
    public void AddListener(Component Sender, string NotificationName) => AddListener(Sender, NotificationName, ListenerOrder.Registered);

    /// <summary>
    /// Registers <paramref name="Sender"/> for a name, heard in registration order or after every other
    /// listener of the name (<see cref="ListenerOrder.Last"/>), whenever those register.
    /// </summary>
    public void AddListener(Component Sender, string NotificationName, ListenerOrder order)
    {
        ArgumentNullException.ThrowIfNull(Sender);
        ArgumentNullException.ThrowIfNull(NotificationName);
        // Handlers are found by name: a misspelt or missing one would otherwise only show when a post
        // finds no receiver, perhaps never in a short play.
        if (NotificationHandler.Find(Sender.GetType(), NotificationName) is null)
            Host.Log.Warning($"{Sender.GetType().Name} listens for \"{NotificationName}\" but has no {NotificationName} handler; only other components on its object can take it");
        if (!Listeners.TryGetValue(NotificationName, out var list))
        {
            list = new List<Component>();
            Listeners.Add(NotificationName, list);
            _listenersStamp++;
        }
        if (order == ListenerOrder.Last)
        {
            list.Add(Sender);
            _heardLast.Add((Sender, NotificationName));
            return;
        }
        int at = list.Count;
        while (at > 0 && IsHeardLast(list[at - 1], NotificationName)) at--;
        list.Insert(at, Sender);
    }

    /// <summary>Whether <paramref name="listener"/> is registered for the name, in either order.</summary>
    public bool IsListening(Component listener, string NotificationName) =>
        Listeners.TryGetValue(NotificationName, out var list) && list.Contains(listener);

    private bool IsHeardLast(Component listener, string name)
    {
        foreach (var (c, n) in _heardLast)
            if (ReferenceEquals(c, listener) && string.Equals(n, name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Removes every registration of <paramref name="Sender"/> for a name.</summary>
    public void RemoveListener(Component Sender, string NotificationName)
    {
        if (NotificationName is null || !Listeners.TryGetValue(NotificationName, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], Sender)) list.RemoveAt(i);
        _heardLast.RemoveAll(e => ReferenceEquals(e.Listener, Sender) && string.Equals(e.Name, NotificationName, StringComparison.Ordinal));
    }

    /// <summary>Logs the post, then delivers it to every listener of the name, in registration order.</summary>
    public void PostNotification(Component Sender, string NotificationName)
    {
        ArgumentNullException.ThrowIfNull(NotificationName);
        var entry = GetEntry(NotificationName);
        var log = Host.Log;
        log.Info(entry.LogLine);
        var list = entry.ListIn(Listeners, _listenersStamp);
        if (list is null) return;
        // By index, so a handler that registers more listeners does not break the walk.
        for (int i = 0; i < list.Count; i++)
        {
            var listener = list[i];
            // Destroyed since the last prune (a detector that removed itself): skipped as the prune would.
            if (!listener.IsAlive) continue;
            var obj = listener.SceneObject;
            var bound = entry.BindingAt(i, listener, obj);
            bool received = false;
            var targets = bound.Targets;
            var handlers = bound.Handlers;
            for (int k = 0; k < bound.Count; k++)
            {
                var target = targets[k];
                if (!target.IsAlive) continue;
                received = true;
                ref readonly var h = ref handlers[k];
                if (h.AnySender is { } any) any(Sender);
                else if (!h.Invoke(Sender)) log.Error(entry.WrongSenderLine);
                if (obj.ComponentsVersion != bound.Version)
                {
                    // A handler added or took off a component of this object: the rest of the walk
                    // goes over the object's list as it is now, from the place after this one.
                    received |= DeliverFrom(entry, obj, bound.Indices[k] + 1, Sender, log);
                    break;
                }
            }
            if (!received) log.Error(entry.NoReceiverLine);
        }
    }

    // The plain walk over an object's components from one place on: each live one with the handler.
    private static bool DeliverFrom(NameEntry entry, SceneObject obj, int start, Component? sender, Engine.Diagnostics.Log log)
    {
        bool received = false;
        var components = obj.Components;
        for (int c = start; c < components.Count; c++)
        {
            var target = components[c];
            if (!target.IsAlive) continue;
            var handler = entry.HandlerFor(target.GetType());
            if (handler is null) continue;
            received = true;
            if (!handler.Invoke(target, sender)) log.Error(entry.WrongSenderLine);
        }
        return received;
    }

    /// <summary>Forgets every registration.</summary>
    public void ClearListeners()
    {
        Listeners.Clear();
        _heardLast.Clear();
        _listenersStamp++;
    }

    /// <summary>Drops destroyed listeners, and the names left with none; surviving lists are kept as they are.</summary>
    public void RemoveRedundancies()
    {
        var pruned = new Dictionary<string, List<Component>>(StringComparer.Ordinal);
        foreach (var (name, list) in Listeners)
        {
            for (int i = list.Count - 1; i >= 0; i--)
                if (!list[i].IsAlive) list.RemoveAt(i);
            if (list.Count > 0) pruned.Add(name, list);
        }
        Listeners = pruned;
        _heardLast.RemoveAll(static e => !e.Listener.IsAlive);
        _listenersStamp++;
    }

    /// <summary>The scene-loaded handler: prunes.</summary>
    public void myDeg(SceneInfo scene, LoadSceneMode mode)
    {
        RemoveRedundancies();
        _bindAfterLoad = true;
    }

    // Set by a load: the first frame after it binds every name's listeners (their level start has
    // registered them by then), as the name's first post would, so a play's first hit, fall and end find
    // their handlers ready instead of binding them in a play frame.
    private bool _bindAfterLoad;

    protected override void OnFrame()
    {
        if (!_bindAfterLoad) return;
        _bindAfterLoad = false;
        foreach (var name in Listeners.Keys)
        {
            var entry = GetEntry(name);
            if (entry.ListIn(Listeners, _listenersStamp) is not { } list) continue;
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsAlive) entry.BindingAt(i, list[i], list[i].SceneObject);
        }
    }

    private NameEntry GetEntry(string name)
    {
        if (ReferenceEquals(name, _lastName)) return _lastEntry!;
        if (!_names.TryGetValue(name, out var entry))
        {
            entry = new NameEntry(name);
            if (_names.Count >= MaxCachedNames) return entry;
            _names.Add(name, entry);
        }
        _lastName = name;
        _lastEntry = entry;
        return entry;
    }

    private sealed class NameEntry
    {
        private readonly string _name;
        // A name reaches a handful of component types: a short array searched by reference beats hashing.
        private Type[] _types = new Type[4];
        private NotificationHandler?[] _handlers = new NotificationHandler?[4];
        private int _count;

        public NameEntry(string name)
        {
            _name = name;
            LogLine = "Notification-" + name;
            NoReceiverLine = $"SendMessage {name} has no receiver!";
            WrongSenderLine = $"SendMessage {name}: the sender does not fit the handler's parameter";
        }

        public string LogLine { get; }

        // Each place of the name's list: the handlers bound there when last seen.
        private Binding[] _bindings = [];
        private Dictionary<string, List<Component>>? _table;
        private int _tableStamp = -1;
        private List<Component>? _list;

        /// <summary>The name's listener list in <paramref name="table"/>, looked up again only when the table changed.</summary>
        public List<Component>? ListIn(Dictionary<string, List<Component>> table, int stamp)
        {
            if (ReferenceEquals(table, _table) && stamp == _tableStamp) return _list;
            table.TryGetValue(_name, out _list);
            _table = table;
            _tableStamp = stamp;
            return _list;
        }

        /// <summary>
        /// The handlers of the listener's object, bound when it was last seen at place <paramref name="index"/>
        /// of the name's list; made again when another listener is there or the object's components changed.
        /// </summary>
        public Binding BindingAt(int index, Component listener, SceneObject obj)
        {
            var bound = index < _bindings.Length ? _bindings[index] : null;
            return bound is not null && ReferenceEquals(bound.Listener, listener) && bound.Version == obj.ComponentsVersion && ReferenceEquals(bound.Object, obj)
                ? bound
                : Rebind(index, listener, obj);
        }

        private Binding Rebind(int index, Component listener, SceneObject obj)
        {
            if (index >= _bindings.Length) Array.Resize(ref _bindings, Math.Max(4, Math.Max(index + 1, _bindings.Length * 2)));
            var b = _bindings[index] ??= new Binding();
            b.Bind(this, listener, obj);
            return b;
        }

        public string NoReceiverLine { get; }

        public string WrongSenderLine { get; }

        public NotificationHandler? HandlerFor(Type type)
        {
            var types = _types;
            for (int i = 0; i < _count; i++)
                if (ReferenceEquals(types[i], type)) return _handlers[i];
            var handler = NotificationHandler.Find(type, _name);
            if (_count == _types.Length)
            {
                Array.Resize(ref _types, _count * 2);
                Array.Resize(ref _handlers, _count * 2);
            }
            _types[_count] = type;
            _handlers[_count] = handler;
            _count++;
            return handler;
        }
    }

    /// <summary>One listener's object and the handlers on it: its components that have one, in order.</summary>
    private sealed class Binding
    {
        public Component? Listener;
        public SceneObject? Object;
        public int Version;
        public int Count;
        public Component[] Targets = [];
        public BoundHandler[] Handlers = [];
        // Where each target stands in the object's component list.
        public int[] Indices = [];

        public void Bind(NameEntry entry, Component listener, SceneObject obj)
        {
            Listener = listener;
            Object = obj;
            Version = obj.ComponentsVersion;
            Count = 0;
            var components = obj.Components;
            for (int c = 0; c < components.Count; c++)
            {
                var target = components[c];
                // Dead components stay out; they only leave the list at the end of the frame, and a
                // dead one never lives again, so leaving it out now is the same as skipping it later.
                if (!target.IsAlive) continue;
                var handler = entry.HandlerFor(target.GetType());
                if (handler is null) continue;
                if (Count == Targets.Length)
                {
                    int n = Math.Max(2, Count * 2);
                    Array.Resize(ref Targets, n);
                    Array.Resize(ref Handlers, n);
                    Array.Resize(ref Indices, n);
                }
                Targets[Count] = target;
                Handlers[Count] = handler.Bind(target);
                Indices[Count] = c;
                Count++;
            }
        }
    }
}
