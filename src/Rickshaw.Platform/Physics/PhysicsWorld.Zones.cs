namespace Rickshaw.Platform;

// Zones are the platform's own overlap tests (Jitter2 has no trigger bodies): after every step each
// body's solid boxes are tested against every zone's box, bodies and zones in the order they joined.
public sealed partial class PhysicsWorld
{
    private readonly List<BoxCollider> _zones = new();
    private readonly List<OrientedBox> _partBoxes = new();

    private enum ZoneEvent
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Reports zone enter, stay and exit to the behaviours of the bodies' objects.</summary>
    internal void ReportZones()
    {
        if (_disposed)
        {
            return;
        }

        // Zones and bodies that join during the callbacks take part from the next step; zones
        // destroyed before this pass report their exits in it and then leave the list.
        var zoneCount = _zones.Count;
        var purgeZones = false;
        for (var i = 0; i < zoneCount; i++)
        {
            var zone = _zones[i];
            zone.PurgeAfterPass = zone.IsDestroyed;
            purgeZones |= zone.PurgeAfterPass;
        }

        _reporting = true;
        try
        {
            var bodyCount = _bodies.Count;
            for (var i = 0; i < bodyCount; i++)
            {
                ReportBody(_bodies[i], zoneCount);
            }
        }
        finally
        {
            _reporting = false;
        }

        if (purgeZones)
        {
            _zones.RemoveAll(static z => z.PurgeAfterPass);
        }
    }

    private void ReportBody(PhysicsBody body, int zoneCount)
    {
        if (body.IsDestroyed)
        {
            return;
        }

        // A hidden body forgets its zones without callbacks (its behaviours are hidden too) and
        // enters them afresh when shown; a static body is scenery to the zones.
        if (!body.IsActive || body.IsStatic)
        {
            body.ZonesInside.Clear();
            return;
        }

        _partBoxes.Clear();
        foreach (var part in body.Parts)
        {
            _partBoxes.Add(part.WorldBox);
        }

        // A callback may hide or destroy the body or a zone: a hidden body stops here and forgets
        // its zones at the next step, a hidden zone gets no further enter or stay and exits at the
        // first report after it went.
        for (var z = 0; z < zoneCount && body.IsActive; z++)
        {
            var zone = _zones[z];
            var inside = zone.IsActive && zone.IsTrigger && zone.Owner != body && TouchesAny(zone.WorldBox);
            if (inside)
            {
                if (body.ZonesInside.Add(zone))
                {
                    Send(body, zone, ZoneEvent.Enter);
                }

                if (zone.IsActive)
                {
                    Send(body, zone, ZoneEvent.Stay);
                }
            }
            else if (body.ZonesInside.Remove(zone))
            {
                Send(body, zone, ZoneEvent.Exit);
            }
        }
    }

    private bool TouchesAny(in OrientedBox zone)
    {
        foreach (var box in _partBoxes)
        {
            if (zone.Overlaps(box))
            {
                return true;
            }
        }

        return false;
    }

    private static void Send(PhysicsBody body, BoxCollider zone, ZoneEvent e)
    {
        var components = body.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { HasStarted: true, IsActiveAndEnabled: true } behaviour)
            {
                continue;
            }

            switch (e)
            {
                case ZoneEvent.Enter:
                    behaviour.CallZoneEnter(zone);
                    break;
                case ZoneEvent.Stay:
                    behaviour.CallZoneStay(zone);
                    break;
                default:
                    behaviour.CallZoneExit(zone);
                    break;
            }
        }
    }
}
