using PixelSiege.Engine.Hosting;

namespace PixelSiege.Engine.Scene;

/// <summary>A node of the scene graph: a name, an activation flag, a layer, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeFlag = true;
    private int layerValue;

    /// <summary>Creates an active object at the root of the scene of the host running on this thread.</summary>
    public GameObject(string name = "GameObject") : this(name, register: true, GameHost.Current) { }

    /// <summary>An object of <paramref name="host"/>; unregistered, a template outside every scene.</summary>
    internal GameObject(string name, bool register, GameHost? host = null)
    {
        this.name = name;
        Host = host;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (register)
        {
            IsTemplate = false;
            host?.Scenes.AddRoot(this);
            RefreshActiveFlag();
        }
        else
        {
            IsTemplate = true;
        }
    }

    /// <summary>The object's name.</summary>
    public string name { get; set; }

    /// <summary>
    /// The host whose scene the object is in (for a template, the host whose content it was read from); null for
    /// an object made while no host ran, until it is put under an object of one.
    /// </summary>
    public GameHost? Host { get; private set; }

    /// <summary>
    /// Makes this tree part of <paramref name="host"/>: a hostless tree put under one of its objects, or, with
    /// <paramref name="live"/>, a copy put into its scene, which stops being a template.
    /// </summary>
    internal void JoinHost(GameHost host, bool live)
    {
        Host = host;
        if (live) IsTemplate = false;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.JoinHost(host, live);
    }

    /// <summary>The object's transform (always present).</summary>
    public Transform transform { get; }

    /// <summary>Physics layer, 0–31.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            layerValue = value;
        }
    }

    /// <summary>The object's own activation flag.</summary>
    public bool activeSelf => activeFlag;

    /// <summary>True when this object and all its ancestors are active (and it lives in a host's scene).</summary>
    public bool activeInHierarchy { get; internal set; }

    /// <summary>False once destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True for resource templates that live outside every scene; they never wake.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>Kept across scene loads (set on a root by <see cref="SceneManager.DontDestroyOnLoad"/>).</summary>
    public bool KeepOnLoad { get; internal set; }

    /// <summary>Destroy requested; happens at the end of the frame.</summary>
    internal bool destroyPending;

    /// <summary>All components, the transform first.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Switches the object on or off; children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeFlag == value) return;
        activeFlag = value;
        if (Host is { } host) host.Lifecycle.HierarchyChanged(this);
        else RefreshActiveFlag();
    }

    internal void RefreshActiveFlag()
    {
        var parent = transform.parent;
        activeInHierarchy = activeFlag && IsAlive && !IsTemplate && Host is not null && (parent is null || parent.gameObject.activeInHierarchy);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a new component of the given type.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Could not create {type.Name}."));
        AttachComponent(c);
        return c;
    }

    /// <summary>Attaches a component whose fields were filled before it wakes (content loading).</summary>
    internal void AttachComponent(Component c, bool wake = true)
    {
        c.Attach(this);
        components.Add(c);
        if (wake && c is Behaviour b && Host is { } host) host.Lifecycle.ComponentAdded(b);
    }

    /// <summary>First component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive) return t;
        }
        return null;
    }

    /// <summary>First component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        }
        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive) results.Add(t);
        }
    }

    /// <summary>First <typeparamref name="T"/> on this object or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return;
        GetComponents(results);
        foreach (var child in transform.Children) child.gameObject.GetComponentsInChildren(includeInactive, results);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void MarkDestroyed()
    {
        IsAlive = false;
        activeInHierarchy = false;
        foreach (var c in components) c.MarkDestroyed();
    }

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go is null || !go.IsAlive) return;
        if (go.Host is { } host) host.Lifecycle.RequestDestroy(go);
        else go.MarkDestroyed();
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c is null || !c.IsAlive) return;
        if (c is Transform) throw new ArgumentException("A transform cannot be destroyed alone; destroy its object.");
        if (c.Host is { } host) host.Lifecycle.RequestDestroy(c);
        else c.MarkDestroyed();
    }

    /// <summary>Copies a live object or a template, with references inside the tree remapped to the copies.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        HostFor(original, parent).Instantiate(original, parent, worldPositionStays);

    /// <summary>Copies an object and places the copy at a world position and rotation, before it wakes.</summary>
    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        HostFor(original, parent).Instantiate(original, parent, worldPositionStays: false, (position, rotation));

    // A copy joins its parent's host, else its original's.
    private static GameHost HostFor(GameObject original, Transform? parent) =>
        parent?.gameObject.Host ?? original.Host ?? GameHost.Current ?? throw new InvalidOperationException("No host is running.");

    /// <summary>The first active object with this exact name in the loaded scenes, depth first; null when none.</summary>
    public static GameObject? Find(string name) => GameHost.Current?.Scenes.Find(name);

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool Exists(GameObject? go) => go is not null && go.IsAlive;

    /// <inheritdoc />
    public override string ToString() => name;
}
