using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Platform.Physics;

/// <summary>
/// Gives each body's contact set in the physics package room up front. The package makes a body's set of contacts
/// empty and grows it when the body first touches something: for a person's limbs that is at the catch, in play,
/// 112 bytes a limb and more as it meets more. Sized when the body joins the world (while the level loads), the set
/// takes a ragdoll's contacts without growing. Written against Jitter2 2.13.0, whose body keeps the set in the field
/// named here (the physics package tests check it).
/// </summary>
internal static class ContactSetRoom
{
    /// <summary>Contacts a body holds at once without its set growing: a limb against its neighbours, a rock and the rope's people.</summary>
    public const int Contacts = 8;

    public static void Reserve(RigidBody body) => ContactsOf(body).EnsureCapacity(Contacts);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    internal static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);
}
