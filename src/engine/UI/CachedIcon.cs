using System.Numerics;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.UI;

/// <summary>
/// Marks a small vector icon that is shown many times at once (a flying coin). The window draws the shape
/// <see cref="Image"/>s of this object and below it once into a texture for each size the icon is shown at, and
/// every copy then costs one textured quad instead of a quad per shape. The picture is the same, resampled by under
/// half a pixel. An object whose tree holds anything other than shape images (a sprite, a text, a mask, particles)
/// is drawn graphic by graphic as usual, and so is an icon too large to keep.
/// <para>
/// Each look at the tree (<see cref="Look"/>, once a frame by the drawing list) compares it with the last one: the
/// objects and components met in order, their switches and change counts, the children's placements. Only when
/// something differs is the icon described to the texture again; the icon's own placement, which the quad follows,
/// is not part of the picture.
/// </para>
/// </summary>
public sealed class CachedIcon : Behaviour
{
    // The last look, in walk order: the objects met, and the values read beside them.
    private object?[] seenObjects = new object?[16];
    private int[] seenValues = new int[64];
    private int objectCount, valueCount;
    private bool differs;

    /// <summary>Counts the looks that found the tree changed (the first look always does).</summary>
    internal int version { get; private set; }

    /// <summary>Whether, at the last look, the tree drew nothing but shape images, one of them on this object.</summary>
    internal bool shapesOnly { get; private set; }

    /// <summary>What the window keeps of the icon's picture; it holds for as long as <see cref="version"/> stays.</summary>
    internal object? picture;

    /// <summary>Looks at the tree again; returns <see cref="shapesOnly"/>.</summary>
    internal bool Look()
    {
        int objects = objectCount, values = valueCount;
        (objectCount, valueCount, differs) = (0, 0, false);
        Node(gameObject, root: true);
        if (differs || objects != objectCount || values != valueCount)
        {
            version++;
            shapesOnly = gameObject.GetComponent<Image>() is not null && IsShapesOnly(gameObject);
        }
        return shapesOnly;
    }

    // Everything the picture is made from: for each object its components (with their switches and change counts)
    // and its children; below the icon's own object also whether each is active and where it sits in its parent.
    private void Node(GameObject go, bool root)
    {
        var t = go.transform;
        if (!root)
        {
            bool active = go.activeSelf;
            Value(active ? 1 : 0);
            if (!active) return;
            Place(t.localPosition);
            var q = t.localRotation;
            Place(new Vector3(q.X, q.Y, q.Z));
            Value(BitConverter.SingleToInt32Bits(q.W));
            Place(t.localScale);
        }
        var components = go.Components;
        Value(components.Count);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            Seen(c);
            Value((c.IsAlive ? 1 : 0) | (c is Behaviour { enabled: true } ? 2 : 0));
            Value(c switch
            {
                Graphic g => g.changes,
                CanvasRenderer r => r.changes,
                RectTransform r => r.changes,
                _ => 0,
            });
        }
        Value(t.childCount);
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            Seen(child);
            Node(child.gameObject, root: false);
        }
    }

    private void Place(Vector3 v)
    {
        Value(BitConverter.SingleToInt32Bits(v.X));
        Value(BitConverter.SingleToInt32Bits(v.Y));
        Value(BitConverter.SingleToInt32Bits(v.Z));
    }

    // Positions past the last look's length may hold older values: the length check in Look covers them.
    private void Value(int v)
    {
        if (valueCount == seenValues.Length) Array.Resize(ref seenValues, valueCount * 2);
        ref int seen = ref seenValues[valueCount++];
        if (seen == v) return;
        seen = v;
        differs = true;
    }

    private void Seen(object o)
    {
        if (objectCount == seenObjects.Length) Array.Resize(ref seenObjects, objectCount * 2);
        ref object? seen = ref seenObjects[objectCount++];
        if (ReferenceEquals(seen, o)) return;
        seen = o;
        differs = true;
    }

    // Nothing active below the object draws but shape images.
    private static bool IsShapesOnly(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { sprite: null }:
                    break;
                case Graphic or RectMask or ParticleSystem when ((Behaviour)components[i]).enabled:
                    return false;
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf && !IsShapesOnly(child)) return false;
        }
        return true;
    }
}
