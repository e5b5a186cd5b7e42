namespace PixelSiege.Engine.Rendering;

/// <summary>A burst of particles emitted at a time into the system's duration.</summary>
public struct Burst(float time, int count)
{
    /// <summary>Seconds after the start of each cycle.</summary>
    public float time = time;

    /// <summary>Particles emitted at once.</summary>
    public int count = count;
}
