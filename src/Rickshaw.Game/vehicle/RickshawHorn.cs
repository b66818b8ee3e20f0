using Rickshaw.Game.Audio;
using Rickshaw.Platform;

namespace Rickshaw.Game.Vehicle;

/// <summary>The horn: H (the pad's left stick click) sounds it while driving, unless the sound switch (the menu's, <see cref="AppController.SoundOn"/>) is off.</summary>
public sealed class RickshawHorn : Behaviour
{
    /// <summary>Name of the synthesized horn clip.</summary>
    public const string Clip = "horn";

    /// <summary>The horn's sound, on the rickshaw.</summary>
    public AudioSource? Audio { get; set; }

    /// <summary>Told where the horn sounded, whether or not the sound switch lets it be heard here: the city hears it.</summary>
    public Action<System.Numerics.Vector3>? Heard { get; set; }

    /// <summary>Sounds the horn, if sound is on; returns whether it sounded.</summary>
    public bool Sound()
    {
        Heard?.Invoke(Transform.Position);
        if (!AppController.SoundOn || Audio is null)
        {
            return false;
        }

        Audio.Play();
        return true;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if ((Input.GetKeyDown(Key.H) || Input.GetPadDown(PadButton.LeftStick)) && GetComponent<VehicleController>() is { inputEnabled: true })
        {
            Sound();
        }
    }
}
