using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tweens;

namespace PixelSiege.Game.Play;

/// <summary>A gate token: the dart or missile picture that rides a gate path in place of its hidden ball.</summary>
public sealed class Tool : Behaviour
{
    public TextMesh? number;
    [NonSerializedField] public MeshRenderer? mr;

    private bool isMissile;
    private Action recycle = null!;

    protected override void Awake()
    {
        mr = GetComponent<MeshRenderer>();
        recycle = Recycle;
    }

    protected override void LateUpdate()
    {
        // The number stays upright while the token turns along its path.
        if (number is not null) number.transform.rotation = Quaternion.Identity;
    }

    internal void Ride(Vector3[] points, float duration, bool missile)
    {
        isMissile = missile;
        transform.TweenPath(points, duration, 10).SetEase(Ease.Linear).OnComplete(recycle);
    }

    private void Recycle()
    {
        if (isMissile) ToolGroup.RecycleMissile(gameObject);
        else ToolGroup.RecycleGear(gameObject);
    }
}
