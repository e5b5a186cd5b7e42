namespace PixelSiege.Engine.Scene;

/// <summary>Anything attached to a <see cref="GameObject"/>. See <see cref="Behaviour"/> for the life cycle.</summary>
public abstract class Component
{
    private GameObject? owner;
    // The owner's transform, kept: thousands of components read it every frame.
    private Transform? ownerTransform;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>The host of the owning object (see <see cref="GameObject.Host"/>).</summary>
    internal Hosting.GameHost? Host => owner?.Host;

    /// <summary>The host, for what cannot be done outside one.</summary>
    internal Hosting.GameHost RequiredHost => Host ?? throw new InvalidOperationException($"{GetType().Name} on {name} is in no host's scene.");

    /// <summary>The transform of the owning object.</summary>
    public Transform transform => ownerTransform ?? gameObject.transform;

    /// <summary>Name of the owning object.</summary>
    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    /// <summary>False once the component or its object has been destroyed (at the end of the frame of the destroy call).</summary>
    public bool IsAlive { get; private set; } = true;

    internal void Attach(GameObject go)
    {
        owner = go;
        ownerTransform = go.transform;
        Attached();
    }

    /// <summary>Called once the component sits on its object (before any life-cycle call).</summary>
    private protected virtual void Attached() { }

    internal void MarkDestroyed() => IsAlive = false;

    /// <summary>First component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>First component of type <typeparamref name="T"/> on this object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>True when the component is alive; a convenience for null-or-dead checks.</summary>
    public static bool Exists(Component? c) => c is not null && c.IsAlive;
}
