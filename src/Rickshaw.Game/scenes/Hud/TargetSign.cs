using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes.Hud;

/// <summary>
/// Names the level's marker after the place it stands at ("Bazaar"), and after each pick-up shows
/// where the passenger wants to go ("Take Ravi to the Bazaar"): both are the levels' texts, by
/// destination. The instruction gives way to whatever the level types after it.
/// </summary>
public sealed class TargetSign : Behaviour
{
    private Vector3 _labelled = new(float.NaN);
    private string? _instruction;

    /// <summary>Each destination's place name, by destination index.</summary>
    public string[] Places { get; set; } = [];

    /// <summary>Each destination's drop-off instruction, or null where no passenger is taken.</summary>
    public string?[] Instructions { get; set; } = [];

    /// <summary>The destinations' points, by index (the level controller's destination positions).</summary>
    public GameObject[] Points { get; set; } = [];

    /// <summary>The marker this sign names.</summary>
    public NavigationMarker Marker { get; set; } = null!;

    /// <summary>The drop-off instruction for destination <paramref name="index"/>, or null when it is no drop-off.</summary>
    public string? InstructionFor(int index) => (uint)index < (uint)Instructions.Length ? Instructions[index] : null;

    /// <summary>The level's marker has moved on to destination <paramref name="index"/>: name it, and say where to go when that is a drop-off.</summary>
    public static void Announce(GameManager gm, int index)
    {
        var sign = gm.pickupPoint.GetComponent<TargetSign>();
        if (sign is null)
        {
            return;
        }

        sign.Name(index);
        if (sign.InstructionFor(index) is { } text && gm.SubObjectivetext is { } field)
        {
            // Typed afresh: the pick-up's instruction is done with.
            field.Text = "";
            sign._instruction = text;
            sign.StartRoutine(gm.WriteSubObjective(text));
        }
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        // The marker is also put down by the level's opening, which does not announce it.
        var at = Transform.Position;
        if (at != _labelled)
        {
            _labelled = at;
            for (var i = 0; i < Points.Length; i++)
            {
                if (Vector3.DistanceSquared(Points[i].Transform.Position, at) < 0.25f)
                {
                    Name(i);
                    break;
                }
            }
        }

        GiveWay();
    }

    private void Name(int index)
    {
        if ((uint)index < (uint)Places.Length)
        {
            Marker.Label = Places[index];
        }
    }

    // A line typed after the instruction (the drop-off's "Well done") starts on its own.
    private void GiveWay()
    {
        if (_instruction is null || GameManager.Instance?.SubObjectivetext is not { } field)
        {
            return;
        }

        // Read as a span: the instruction is still typing, and a copy of it every frame would allocate.
        var shown = field.Shown;
        if (!shown.StartsWith(_instruction, StringComparison.Ordinal))
        {
            _instruction = shown.Length == 0 || _instruction.AsSpan().StartsWith(shown, StringComparison.Ordinal) ? _instruction : null;
            return;
        }

        if (shown.Length > _instruction.Length)
        {
            field.Text = shown[_instruction.Length..].ToString();
            _instruction = null;
        }
    }
}
