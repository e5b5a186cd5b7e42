using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Play;

/// <summary>Scrolls the texture of the object's renderer (flowing lava, moving belts) at a constant speed per axis.</summary>
public sealed class UvAnimator : Behaviour
{
    [NonSerializedField] public Material? material;
    [NonSerializedField] public Vector2 offset;
    public float offYSpeed;
    public float offxSpeed;

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is not { } renderer)
        {
            Log.Warning($"UvAnimator on {Scenery.PathOf(transform)}: the object has no MeshRenderer, so nothing scrolls");
            return;
        }
        // The renderer's own copy: two animators on one shared material would otherwise add up their speeds.
        material = renderer.material;
        offset = material.mainTextureOffset;
    }

    protected override void Update()
    {
        if (material is null) return;
        float dt = Time.deltaTime;
        // The texture repeats every whole unit, so keeping the offset in [0, 1) changes nothing on screen and keeps
        // its precision in a game left open for hours.
        offset.X = Wrap(offset.X + dt * offxSpeed);
        offset.Y = Wrap(offset.Y + dt * offYSpeed);
        material.mainTextureOffset = offset;
    }

    private static float Wrap(float v) => v - MathF.Floor(v);
}
