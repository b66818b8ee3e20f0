using Rickshaw.Platform;

namespace Rickshaw.Game.Ride;

/// <summary>
/// The passenger's word when the drive costs them comfort ("Oof! Mind the bumps!"), for a moment
/// above the instruction. The lines are fixed, so showing one allocates nothing.
/// </summary>
public sealed class RideRemark : Behaviour
{
    /// <summary>How long a remark stays up, in real seconds.</summary>
    public const float ShownSeconds = 2.5f;

    /// <summary>What the passenger says after a bump.</summary>
    public const string AfterBump = "Oof! Mind the bumps!";

    /// <summary>What the passenger says after a hard stop.</summary>
    public const string AfterHardStop = "Whoa! Easy on the brakes!";

    /// <summary>What the passenger says at the river's edge.</summary>
    public const string AtTheRiver = "Careful, that's the river!";

    private int _seen;
    private double _hideAt = double.NegativeInfinity;

    /// <summary>The ride whose incidents are spoken.</summary>
    public RideComfort Ride { get; set; } = null!;

    /// <summary>The remark's panel, shown while it speaks.</summary>
    public GameObject Panel { get; set; } = null!;

    /// <summary>The remark's words.</summary>
    public UiText Text { get; set; } = null!;

    /// <summary>The line for an incident.</summary>
    public static string Line(RideIncident incident) => incident switch
    {
        RideIncident.Bump => AfterBump,
        RideIncident.HardStop => AfterHardStop,
        RideIncident.River => AtTheRiver,
        _ => "",
    };

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (Ride is null)
        {
            return;
        }

        if (Ride.Incidents != _seen)
        {
            _seen = Ride.Incidents;
            Text.Text = Line(Ride.LastIncident);
            Panel.SetActive(true);
            _hideAt = Time.UnscaledNow + ShownSeconds;
        }
        else if (Panel.ActiveSelf && Time.UnscaledNow >= _hideAt)
        {
            Panel.SetActive(false);
        }
    }
}
