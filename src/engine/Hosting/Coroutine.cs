using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Hosting;

/// <summary>A routine owned by a behaviour, stepped once per frame after the frame ticks.</summary>
public sealed class Coroutine
{
    internal Behaviour? owner;
    internal System.Collections.IEnumerator? routine;
    internal Action? callback;
    internal double waitStart;
    internal int waitFrame;
    internal float waitSeconds;
    internal bool waiting;

    /// <summary>True once the routine has ended (finished, stopped, or its owner switched off).</summary>
    public bool IsDone { get; internal set; }
}
