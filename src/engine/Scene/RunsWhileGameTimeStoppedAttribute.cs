using PixelSiege.Engine.Hosting;

namespace PixelSiege.Engine.Scene;

/// <summary>
/// A behaviour type whose <see cref="Behaviour.Update"/> still runs while game time stands still
/// (<see cref="GameHost.GameTimeStopped"/>): the screen that stopped it, which must answer its keys.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsWhileGameTimeStoppedAttribute : Attribute;
