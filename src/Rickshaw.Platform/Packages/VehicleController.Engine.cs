namespace Rickshaw.Platform;

// The engine's revs and the sound they make.
public sealed partial class VehicleController
{
    /// <summary>Name of the synthesized engine loop.</summary>
    public const string EngineClip = "engine";

    // Below this share of the rev range the engine is idling: its volume blends from idle to low revs.
    private const float IdleRevs = 0.15f;

    // How fast the revs follow the road speed and the throttle, in rev ranges per second.
    private const float RevRate = 2.5f;

    /// <summary>Engine loop playback speed at idle; it rises with the revs to <see cref="PitchAtTopRevs"/>.</summary>
    public const float PitchAtIdle = 0.75f;

    /// <summary>Engine loop playback speed at the top of the rev range.</summary>
    public const float PitchAtTopRevs = 2f;

    private void StartEngineAudio()
    {
        if (EngineAudio is null)
        {
            foreach (var c in GameObject.Components)
            {
                if (c is AudioSource { Clip: EngineClip } source)
                {
                    EngineAudio = source;
                    break;
                }
            }

            EngineAudio ??= GameObject.AddComponent<AudioSource>();
        }

        EngineAudio.Clip = EngineClip;
        EngineAudio.Loop = true;
        EngineAudio.PlayOnEnable = true;
        ApplyEngineSound();
        if (!EngineAudio.IsPlaying)
        {
            EngineAudio.Play();
        }
    }

    private void UpdateEngine(VehicleControls controls, float dt)
    {
        var t = _tuning!;
        var range = Speed >= 0f ? t.TopSpeed : t.ReverseSpeed;
        var road = Math.Clamp(MathF.Abs(Speed) / range, 0f, 1f);

        // A slipping clutch: the throttle lifts the revs a little before the wheels catch up.
        var target = fuel > 0f ? MathF.Max(road, MathF.Abs(controls.Throttle) * 0.35f) : road;
        var step = RevRate * dt;
        Rpm01 = Math.Clamp(target, Rpm01 - step, Rpm01 + step);
        ApplyEngineSound();
    }

    private void ApplyEngineSound()
    {
        if (EngineAudio is not { } audio)
        {
            return;
        }

        float volume;
        if (!(fuel > 0f))
        {
            // An empty tank stalls the engine.
            volume = 0f;
        }
        else if (Rpm01 < IdleRevs)
        {
            volume = float.Lerp(engineIdleVolume, engineMinVolume, Rpm01 / IdleRevs);
        }
        else
        {
            volume = float.Lerp(engineMinVolume, engineMaxVolume, (Rpm01 - IdleRevs) / (1f - IdleRevs));
        }

        audio.Volume = Math.Clamp(volume, 0f, 1f);
        audio.Pitch = float.Lerp(PitchAtIdle, PitchAtTopRevs, Rpm01);
    }
}
