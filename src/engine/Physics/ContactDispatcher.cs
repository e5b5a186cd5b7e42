using PixelSiege.Engine.Scene;
using Vector3 = System.Numerics.Vector3;

namespace PixelSiege.Engine.Physics;

/// <summary>
/// Sends the step's sorted contacts to the behaviours of both objects, a pair at a time: a trigger pair once, as it
/// enters; a collision pair as enter on its first step and stay on the next ones, with the pair's points. Runs after
/// the simulation, so a callback may switch off or destroy objects; a pair whose collider is no longer the one the
/// contact was found for is skipped.
/// </summary>
internal sealed class ContactDispatcher
{
    private readonly Collision collision = new();
    private HashSet<long> touchingBefore = [];
    private HashSet<long> touchingNow = [];

    public void Dispatch(ContactBuffer contacts)
    {
        touchingNow.Clear();
        int i = 0;
        while (i < contacts.Count)
        {
            int end = i + 1;
            while (end < contacts.Count && contacts[end].Key == contacts[i].Key) end++;
            DispatchPair(contacts, i, end);
            i = end;
        }
        (touchingBefore, touchingNow) = (touchingNow, touchingBefore);
        contacts.Clear();
    }

    private void DispatchPair(ContactBuffer contacts, int start, int end)
    {
        ref var r = ref contacts[start];
        var a = r.A.Collider;
        var b = r.B.Collider;
        int sa = (int)(r.Key >> 32), sb = (int)r.Key;
        if (!Live(r.A, sa) || !Live(r.B, sb)) return;
        touchingNow.Add(r.Key);
        bool entered = !touchingBefore.Contains(r.Key);
        if (a.isTrigger || b.isTrigger)
        {
            if (!entered) return;
            SendTrigger(a.gameObject, b);
            if (Live(r.A, sa) && Live(r.B, sb)) SendTrigger(b.gameObject, a);
            return;
        }
        var n = new Vector3(r.Normal.X, r.Normal.Y, 0f);
        Fill(contacts, b, -n, start, end, a.transform.position.Z);
        SendCollision(a.gameObject, entered);
        if (!Live(r.A, sa) || !Live(r.B, sb)) return;
        Fill(contacts, a, n, start, end, b.transform.position.Z);
        SendCollision(b.gameObject, entered);
    }

    /// <summary>Still the collider the contact was recorded for: not switched off, recycled or doomed since.</summary>
    private static bool Live(ColliderRecord c, int serial) =>
        c.Serial == serial && c.Collider.IsAlive && c.Collider.isActiveAndEnabled && !c.Collider.gameObject.destroyPending;

    private void Fill(ContactBuffer contacts, Collider other, Vector3 normal, int start, int end, float z)
    {
        collision.Begin(other, normal);
        for (int k = start; k < end; k++)
        {
            ref var r = ref contacts[k];
            if (r.PointCount > 0) collision.AddPoint(new Vector3(r.P0.X, r.P0.Y, z));
            if (r.PointCount > 1) collision.AddPoint(new Vector3(r.P1.X, r.P1.Y, z));
        }
    }

    private static void SendTrigger(GameObject go, Collider other)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour { isActiveAndEnabled: true } b) b.OnTriggerEnter(other);
        }
    }

    private void SendCollision(GameObject go, bool entered)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
            if (entered) b.OnCollisionEnter(collision);
            else b.OnCollisionStay(collision);
        }
    }
}
