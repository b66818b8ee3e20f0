/*
 * Runs a real engine until bodies touch, then reads what GetContacts reports for each body. One
 * test drives a weightless crate into scenery; the other stacks two bodies on the ground with a
 * third standing apart. The World has to exist before any Build call, because Build puts its
 * objects in the active scene of the current engine.
 */
using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Platform.Tests.Physics;

// What pushed a body in the last step: scenery by its collider, another body by itself, each with
// the direction it pushed this body.
public sealed class ContactTests
{
    [Fact]
    public void A_body_against_a_wall_names_the_wall_and_the_push_away_from_it()
    {
        using var w = new World();
        var wall = Build.Box("Wall", new Vector3(0, 1, 3f), new Vector3(4, 2, 0.5f));
        var body = Build.Body("Crate", new Vector3(0, 1, 0), gravity: false);
        var contacts = new List<BodyContact>();
        body.Velocity = new Vector3(0, 0, 4f);
        var met = false;
        // Stops at the first step with a contact, so the list describes the impact itself. The gap
        // from the crate's face at 0.5 to the wall's at 2.75 takes about 34 steps at 4 units a
        // second.
        for (var i = 0; i < 60 && !met; i++)
        {
            w.Step();
            met = body.GetContacts(contacts) > 0;
        }

        var contact = Assert.Single(contacts);
        Assert.Same(wall, contact.Collider);
        Assert.Null(contact.Body);
        Assert.Same(wall.GameObject, contact.Object);
        Assert.True(contact.Normal.Z < -0.9f, $"pushed along {contact.Normal}");
        Assert.True(contact.Impulse > 0f);
        Assert.InRange(contact.Point.Z, 2.4f, 2.9f);
    }

    [Fact]
    public void Two_bodies_name_each_other_each_pushed_its_own_way_and_apart_they_name_nothing()
    {
        using var w = new World();
        Build.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var below = Build.Body("Below", new Vector3(0, 0.5f, 0));
        var above = Build.Body("Above", new Vector3(0, 1.5f, 0));
        var apart = Build.Body("Apart", new Vector3(6, 0.5f, 0));
        w.Step(30);
        var contacts = new List<BodyContact>();

        above.GetContacts(contacts);
        var onBelow = Assert.Single(contacts);
        Assert.Same(below, onBelow.Body);
        Assert.Null(onBelow.Collider);
        Assert.True(onBelow.Normal.Y > 0.9f, $"the one above is pushed along {onBelow.Normal}");

        below.GetContacts(contacts);
        Assert.Contains(contacts, c => c.Body == above && c.Normal.Y < -0.9f);
        Assert.Contains(contacts, c => c.Collider?.GameObject.Name == "Ground" && c.Normal.Y > 0.9f);

        apart.GetContacts(contacts);
        // The shared list last held Above, so this also shows that GetContacts replaces old
        // entries.
        Assert.DoesNotContain(contacts, c => c.Body is not null);
    }
}
