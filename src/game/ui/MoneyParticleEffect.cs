using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.UI;

/// <summary>
/// A coin effect of particles for templates that carry one: the system on the same object plays from a start point,
/// and particles near the end of their life are pulled onto a target, each frame a larger part of the way the less
/// life they have left. The game's own rewards fly as icons of the coin layer instead.
/// </summary>
public sealed class MoneyParticleEffect : Behaviour
{
    /// <summary>A particle is pulled once it has at most this many seconds to live.</summary>
    public float f_Time = 0.8f;
    public float Speed = 1;
    public float SpeedSmoothness = 1;
    public Transform? Target;
    public bool needFinishSound;
    public bool needFinishVibrate;
    [NonSerializedField] public ED_Void? ED_OnPlayEnd;
    [NonSerializedField] public ParticleSystem? currentParticleSystem;
    // Kept from frame to frame and grown to the most particles seen, so that a playing effect allocates nothing.
    [NonSerializedField] public Particle[] pps = [];
    [NonSerializedField] public float finishSoundPlayTime = 999;
    [NonSerializedField] public bool isAlive;

    protected override void Awake() => currentParticleSystem = GetComponent<ParticleSystem>();

    /// <summary>Plays <paramref name="count"/> particles a second (and at most that many) from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public void Play(Vector3 start, Transform end, int count)
    {
        var ps = currentParticleSystem ?? throw new InvalidOperationException($"'{gameObject.name}' has no particle system for its coin effect.");
        transform.position = start;
        ps.maxParticles = count;
        ps.emissionRate = count;
        ps.prewarm = true;
        Target = end;
        ps.Play();
    }

    /// <summary>Where the target is in the space the particles live in.</summary>
    public Vector3 ConvertToTargetPosition()
    {
        var at = Target?.position ?? throw new InvalidOperationException($"The coin effect '{gameObject.name}' has no target.");
        return currentParticleSystem?.simulationSpace == ParticleSystemSimulationSpace.Local ? transform.InverseTransformPoint(at) : at;
    }

    /// <summary>Where a finish sound would start; this game plays none.</summary>
    public void PlayFinishSound() { }

    // After the particles have moved this frame, so that what is drawn is pulled.
    protected override void LateUpdate()
    {
        if (currentParticleSystem is not { } ps) return;
        if (ps.isAlive)
        {
            isAlive = true;
            if (needFinishSound && finishSoundPlayTime > 0) finishSoundPlayTime -= Time.deltaTime;
            // Without a target (never played, or its object gone) nothing is pulled.
            if (Target is not { IsAlive: true }) return;
            if (pps.Length < ps.particleCount) pps = new Particle[ps.particleCount];
            int n = ps.GetParticles(pps);
            var p = ConvertToTargetPosition();
            for (int i = 0; i < n; i++)
            {
                float r = pps[i].remainingLifetime;
                if (f_Time < r) continue;
                float t = Math.Clamp(MathF.Pow(Speed * (f_Time - r), SpeedSmoothness), 0, 1);
                pps[i].position = Vector3.Lerp(pps[i].position, p, t);
                finishSoundPlayTime = MathF.Min(r, finishSoundPlayTime);
            }
            ps.SetParticles(pps, n);
        }
        else if (isAlive)
        {
            isAlive = false;
            // Taken before the call: a callback that plays again may set the next play's own.
            var end = ED_OnPlayEnd;
            ED_OnPlayEnd = null;
            end?.Invoke();
        }
    }
}
