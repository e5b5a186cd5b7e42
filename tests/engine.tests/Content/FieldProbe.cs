/*
 * Supplies the component, asset and plain data types that the object tree tests fill from JSON and
 * then inspect. FieldProbe holds the nested ProbeStats class, ProbeRange struct and ProbeSettings
 * asset, so one loaded object exercises scalars, references and nested data together. Its counters
 * rise as the engine calls Awake and Start.
 */
using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Tests.Content;

public enum ProbeMode { Idle, Run, Jump }

[Serializable]
public sealed class ProbeStats
{
    public int hp;
    public List<string> tags = [];
}

public struct ProbeRange
{
    public float min;
    public float max;
}

public sealed class ProbeSettings : DataAsset
{
    public float gravity;
    public ProbeMode mode;
    public int[] levels = [];
    /// <summary>
    /// An object reference inside an asset has no tree to resolve in, so content that sets this is
    /// refused.
    /// </summary>
    public Transform? anchor;
}

/// <summary>A component with a field of every supported kind, counting its life-cycle calls.</summary>
public sealed class FieldProbe : Behaviour
{
    public int count;
    public long big;
    public float speed;
    public double precise;
    public bool flag;
    public string? label;
    public ProbeMode mode;
    public Vector2 v2;
    public Vector3 v3;
    public Quaternion q;
    public Color color;
    public Color32 c32;
    public Transform? target;
    public GameObject? other;
    public FieldProbe? peer;
    public Transform[]? points;
    public List<int>? numbers;
    public AnimationCurve? curve;
    public GameObject? template;
    public ProbeSettings? settings;
    public ProbeStats stats = new();
    public ProbeRange range;
#pragma warning disable CS0649 // set by content
    /// <summary>
    /// Private, yet set by content because of the attribute; Hidden lets tests read it.
    /// </summary>
    [SerializeField] private int hidden;
#pragma warning restore CS0649
    /// <summary>
    /// Left out when an object is copied, so a copy counts its own calls from zero.
    /// </summary>
    [NonSerializedField] public int awakes;
    [NonSerializedField] public int starts;
    /// <summary>
    /// JSON that names this field is an error, and copies get null.
    /// </summary>
    public Action? callback;

    public int Hidden => hidden;

    protected internal override void Awake() => awakes++;

    protected internal override void Start() => starts++;
}

/// <summary>Remembers where its object was in the world when it woke.</summary>
public sealed class WakePlace : Behaviour
{
    [NonSerializedField] public System.Numerics.Vector3 position;
    [NonSerializedField] public System.Numerics.Quaternion rotation;

    /// <summary>
    /// Reads the world placement at the moment of waking, so a copy moved into place only
    /// afterwards would record the wrong spot.
    /// </summary>
    protected internal override void Awake() => (position, rotation) = (transform.position, transform.rotation);
}

/// <summary>A second component type, for references that ask for a component the target lacks.</summary>
public sealed class Marker : Behaviour
{
    public FieldProbe? probe;
}
