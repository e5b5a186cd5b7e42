using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace PixelSiege.Engine.Physics;

/// <summary>
/// Aether solves every touching contact; a trigger or a projectile must be reported but push nothing. Its contacts
/// are kept (the bridge reads them after the step) and disabled before they are solved, every step.
/// </summary>
internal static class NonSolidContacts
{
    public static void Install(World world)
    {
        var manager = world.ContactManager;
        manager.PreSolve = static (Contact contact, ref Manifold oldManifold) =>
        {
            if (IsNonSolid(contact)) contact.Enabled = false;
        };
        // A contact made at the end of the simulation is only updated (and disabled above) next step, so the
        // time-of-impact pass in between would test every new projectile pair. Disable those when they are made.
        var addPair = manager.OnBroadphaseCollision;
        var head = manager.ContactList;
        manager.OnBroadphaseCollision = (proxyA, proxyB) =>
        {
            var before = head.Next;
            addPair(proxyA, proxyB);
            var made = head.Next;
            if (made != before && IsNonSolid(made)) made.Enabled = false;
        };
    }

    private static bool IsNonSolid(Contact contact) =>
        contact.FixtureA.Tag is ColliderRecord { Solid: false } || contact.FixtureB.Tag is ColliderRecord { Solid: false };
}
