using System.Numerics;
using PixelSiege.Engine.Maths;

namespace PixelSiege.Engine.Scene;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World: x right, y up, z forward into
/// the screen; rotations are quaternions, Euler angles are degrees applied z, then x, then y.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = [];
    private Transform? parentTransform;
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;

    // The UI layout of this node, when it has one: it hears of position and parent changes.
    internal UI.RectTransform? rectTransform;

    // World values are cached; a change marks this node and its subtree stale. A clean node always has
    // clean ancestors, so marking can stop at a node that is already stale.
    private bool worldStale = true;
    private Matrix4x4 localToWorld;
    // Its inverse, made when first asked for after a change: the children of one parent (a pool's projectiles)
    // are placed in world space one after another.
    private Matrix4x4 worldToLocal;
    private bool inverseStale = true;
    private Quaternion worldRot;

    /// <summary>Set on every change of this transform's world placement; cleared by its reader (physics sync).</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>The parent, or null at the root.</summary>
    public Transform? parent => parentTransform;

    /// <summary>Children in order.</summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Number of children.</summary>
    public int childCount => children.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so adding up to that many never grows the list.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    /// <summary>The child at <paramref name="index"/>.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>Position relative to the parent.</summary>
    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            localPos = value;
            MarkStale();
            rectTransform?.LocalPositionChanged();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); MarkStale(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkStale(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (each in [0, 360)).</summary>
    public Vector3 localEulerAngles
    {
        get => Euler.FromQuaternion(localRot);
        set => localRotation = Euler.ToQuaternion(value);
    }

    /// <summary>World rotation as Euler angles in degrees (each in [0, 360)).</summary>
    public Vector3 eulerAngles
    {
        get => Euler.FromQuaternion(rotation);
        set => rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            if (parentTransform is null)
            {
                localPosition = value;
                return;
            }
            localPosition = Vector3.Transform(value, parentTransform.worldToLocalMatrix);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            Refresh();
            return worldRot;
        }
        set
        {
            localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
        }
    }

    /// <summary>Scale in world space, ignoring rotation and skew.</summary>
    public Vector3 lossyScale => parentTransform is null ? localScl : parentTransform.lossyScale * localScl;

    /// <summary>The local-to-world matrix (System.Numerics row-vector convention).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    /// <summary>The world-to-local matrix, the inverse of <see cref="localToWorldMatrix"/>.</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (inverseStale)
            {
                Matrix4x4.Invert(localToWorld, out worldToLocal);
                inverseStale = false;
            }
            return worldToLocal;
        }
    }

    /// <summary>World forward (local +z).</summary>
    public Vector3 forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));

    /// <summary>World up (local +y).</summary>
    public Vector3 up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));

    /// <summary>World right (local +x).</summary>
    public Vector3 right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation));

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>Turns the transform so that its forward axis points along <paramref name="direction"/>.</summary>
    public void LookAlong(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return;
        rotation = Euler.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
    }

    /// <summary>Transforms a point from local to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    /// <summary>Transforms a point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    /// <summary>Moves under a new parent; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        for (var p = newParent; p is not null; p = p.parentTransform)
        {
            if (p == this) throw new InvalidOperationException($"{name} cannot become a child of its own descendant.");
        }
        Vector3 worldPos = default;
        Quaternion worldRotation = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRotation = rotation;
            worldScale = lossyScale;
        }
        var go = gameObject;
        var host = go.Host;
        if (newParent?.gameObject.Host is { } parentHost && parentHost != host)
        {
            if (host is not null) throw new InvalidOperationException($"{name} cannot go under {newParent.name}: they belong to different hosts.");
            host = parentHost;
        }
        if (parentTransform is null) go.Host?.Scenes.RemoveRoot(go);
        else parentTransform.children.Remove(this);
        parentTransform = newParent;
        if (host != go.Host) go.JoinHost(host!, live: false);
        if (newParent is null) host?.Scenes.AddRoot(go);
        else newParent.children.Add(this);
        MarkStale();
        // Anchors are laid out against the new parent first; a kept world placement then wins.
        UI.RectTransform.LayoutSubtree(this);
        if (worldPositionStays) PlaceInWorld(worldPos, worldRotation, worldScale);
        if (!go.IsTemplate && host is not null) host.Lifecycle.HierarchyChanged(go);
        else go.RefreshActiveFlag();
    }

    /// <summary>Parent setter shorthand keeping world placement.</summary>
    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Position of this transform among its siblings.</summary>
    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    /// <summary>Moves this transform to the end of its siblings (drawn last in UI).</summary>
    public void SetAsLastSibling()
    {
        if (parentTransform is null) return;
        parentTransform.children.Remove(this);
        parentTransform.children.Add(this);
    }

    /// <summary>Direct child with this exact name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children)
        {
            if (string.Equals(c.name, childName, StringComparison.Ordinal)) return c;
        }
        return null;
    }

    /// <summary>Sets the locals that give this world placement under the current parent.</summary>
    internal void PlaceInWorld(Vector3 worldPos, Quaternion worldRotation, Vector3 worldScale)
    {
        var ps = parentTransform?.lossyScale ?? Vector3.One;
        localScl = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        rotation = worldRotation;
        position = worldPos;
    }

    /// <summary>Sets the local position as the UI layout computed it, without counting it as a move of the anchored position.</summary>
    internal void SetLayoutPosition(Vector3 value)
    {
        localPos = value;
        MarkStale();
    }

    internal void AttachChildDetached(Transform child)
    {
        child.parentTransform = this;
        children.Add(child);
        child.MarkStale();
    }

    internal void DetachFromParent()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
    }

    private static float SafeDiv(float a, float b) => b == 0 ? 0 : a / b;

    private void MarkStale()
    {
        hasChanged = true;
        if (worldStale) return;
        worldStale = true;
        foreach (var c in children) c.MarkStale();
    }

    private void Refresh()
    {
        if (!worldStale) return;
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform is null)
        {
            localToWorld = local;
            worldRot = localRot;
        }
        else
        {
            localToWorld = local * parentTransform.localToWorldMatrix;
            worldRot = parentTransform.rotation * localRot;
        }
        worldStale = false;
        inverseStale = true;
    }
}
