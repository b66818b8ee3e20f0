using System.Numerics;
using Jitter2.Dynamics;

namespace Rickshaw.Platform;

/// <summary>Something that pushed a body in the last physics step.</summary>
/// <param name="Collider">The scenery collider touched, or null when it was another body.</param>
/// <param name="Body">The other body touched, or null when it was scenery.</param>
/// <param name="Normal">The direction the touch pushed this body, unit length.</param>
/// <param name="Point">Where it touched, in world space.</param>
/// <param name="Impulse">How hard it pushed in the step's last substep, N·s.</param>
public readonly record struct BodyContact(BoxCollider? Collider, PhysicsBody? Body, Vector3 Normal, Vector3 Point, float Impulse)
{
    /// <summary>The object touched: the scenery collider's or the other body's.</summary>
    public GameObject? Object => Collider?.GameObject ?? Body?.GameObject;
}

// What the body is pressed against, read from Jitter2's contacts after a step: it only reads, so a
// caller that looks changes nothing of the run.
public sealed partial class PhysicsBody
{
    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with what pushed this body in the last physics
    /// step: one entry per thing touched, at the point that pushed hardest. Contacts that are only
    /// predicted, or that pushed nothing, are left out. Allocates nothing once the list has room.
    /// </summary>
    /// <returns>How many entries there are.</returns>
    public int GetContacts(List<BodyContact> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (Rb is not { } rb)
        {
            return 0;
        }

        foreach (var arbiter in rb.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            var first = arbiter.Body1 == rb;
            var best = -1;
            var strongest = 0f;
            for (var i = 0; i < 4; i++)
            {
                // The low four bits mark the contact points that are valid now, the next four those
                // the solver used in this step: a hit that bounced off within the step is only there.
                if ((data.UsageMask & (0x11u << i)) == 0)
                {
                    continue;
                }

                var impulse = Point(ref data, i).Impulse;
                if (impulse > strongest)
                {
                    strongest = impulse;
                    best = i;
                }
            }

            if (best < 0)
            {
                continue;
            }

            ref var contact = ref Point(ref data, best);

            // A positive impulse pushes the second body along the normal and the first against it.
            var normal = contact.Normal.ToNumerics();
            var other = first ? arbiter.Body2 : arbiter.Body1;
            var at = (arbiter.Body1.Position + contact.RelativePosition1).ToNumerics();
            into.Add(new BodyContact(other.Tag as BoxCollider, other.Tag as PhysicsBody, first ? -normal : normal, at, strongest));
        }

        return into.Count;
    }

    private static ref ContactData.Contact Point(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }
}
