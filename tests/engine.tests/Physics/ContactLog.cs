/*
 * Turns trigger and collision messages into text entries such as "enter:name", so tests can
 * compare them in order. Collision messages also pass through Note, which stores their geometry.
 */
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Scene;
using Vector3 = System.Numerics.Vector3;

namespace PixelSiege.Engine.Tests.Physics;

/// <summary>Records the contact messages its object receives, with an optional reaction.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = [];
    /// <summary>
    /// Gets every contact point of a message while Normals gets one entry per message, so the two
    /// lists need not line up by index.
    /// </summary>
    public readonly List<Vector3> Points = [];
    public readonly List<Vector3> Normals = [];
    /// <summary>
    /// Runs once, on the first contact of any kind that arrives after it is set.
    /// </summary>
    public Action<Collider>? OnFirstContact;
    private bool reacted;

    protected internal override void OnTriggerEnter(Collider other) => Record("trigger", other);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Note(collision);
        Record("enter", collision.collider);
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        Note(collision);
        Record("stay", collision.collider);
    }

    private void Note(Collision collision)
    {
        for (int i = 0; i < collision.contactCount; i++) Points.Add(collision.GetContactPoint(i));
        Normals.Add(collision.normal);
    }

    private void Record(string kind, Collider other)
    {
        Events.Add($"{kind}:{other.name}");
        if (reacted || OnFirstContact is null) return;
        // Set before the call, so a contact raised by the reaction itself cannot run it again.
        reacted = true;
        OnFirstContact(other);
    }
}
