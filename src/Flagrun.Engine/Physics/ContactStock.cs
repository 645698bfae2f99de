using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Flagrun.Engine.Physics;

/// <summary>
/// Aether makes a contact object the first time two fixtures come near each other and keeps it for reuse once they
/// part; a new world keeps none, so the first time a run meets two, three or four pieces at once, the step that
/// does so allocates. A world is given a stock when it is made, in the state a fresh contact starts from: Aether
/// resets every contact it takes, new or kept, the same way, so the step runs as it would have. A world taken up
/// again from the last scene (see <see cref="WorldPool"/>) keeps the contacts it pooled and is brought to the
/// same stock: topped up, or, after a busy stage made more, let go of those beyond it.
/// </summary>
internal static class ContactStock
{
    /// <summary>
    /// Contacts made with each world: a stage run keeps at most about seven at once (the runner near the pieces
    /// under and ahead of it, a mover or two); the rest is room.
    /// </summary>
    public const int Stocked = 32;

    public static void Fill(ContactManager manager)
    {
        Contact head = PoolHead(manager);
        var kept = 0;
        Contact last = head;
        for (var c = head.Next; c is not null && !ReferenceEquals(c, head); c = c.Next)
        {
            if (kept == Stocked)
            {
                // The pool ends where it points back at its head.
                SetNext(last, head);
                break;
            }

            kept++;
            last = c;
        }

        for (var i = kept; i < Stocked; i++)
        {
            var contact = NewContact(null, 0, null, 0);
            SetNext(contact, head.Next);
            SetNext(head, contact);
        }
    }

    /// <summary>Contacts waiting in the world's pool (for tests).</summary>
    public static int Count(ContactManager manager)
    {
        Contact head = PoolHead(manager);
        var count = 0;
        for (var c = head.Next; c is not null && !ReferenceEquals(c, head); c = c.Next)
        {
            count++;
        }

        return count;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactPoolList")]
    private static extern ref ContactListHead PoolHead(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Contact NewContact(Fixture? fixtureA, int indexA, Fixture? fixtureB, int indexB);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
    private static extern void SetNext(Contact contact, Contact? next);
}
