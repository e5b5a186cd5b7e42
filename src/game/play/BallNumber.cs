using System.Numerics;
using PixelSiege.Engine;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Tweens;

namespace PixelSiege.Game.Play;

/// <summary>A gate on the track: takes a rolling ball, changes it by its kind and carries it along its path.</summary>
public sealed class BallNumber : Behaviour
{
    public enum PassType
    {
        none = 0,
        X2 = 1,
        ADD10 = 2,
        Darts = 3,
        Missile = 4,
    }

    public BallPathGroup? pathGroup;
    public int startIndex;
    public float moveTime = 5;
    public PassType pass = PassType.none;
    [NonSerializedField] public Vector3[] point = [];

    /// <summary>Balls this gate has taken since the start of the run (for the board probe).</summary>
    [NonSerializedField] public int Passed;

    protected override void Start()
    {
        var list = pathGroup?.list ?? [];
        point = new Vector3[Math.Max(list.Length - startIndex, 0)];
        for (int i = startIndex; i < list.Length; i++) point[i - startIndex] = list[i].position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Ball>() is not { } ball) return;
        if (ball.GetKinematic()) return;
        ball.SetKinematic(true);
        Passed++;
        GameObject? token = null;
        switch (pass)
        {
            case PassType.X2:
                ball.NumberX(2);
                break;
            case PassType.ADD10:
                ball.NumberAdd(10);
                break;
            case PassType.Darts:
                token = ToolGroup.CreateGear();
                ball.SetDarts();
                break;
            case PassType.Missile:
                token = ToolGroup.CreateMissile();
                ball.SetMissile();
                break;
        }
        if (token?.GetComponent<Tool>() is { } tool)
        {
            token.transform.position = ball.transform.position;
            ball.gameObject.SetActive(false);
            ball.GetToolValue(tool);
            tool.Ride(point, moveTime, pass == PassType.Missile);
        }
        ball.transform.TweenPath(point, moveTime, 10).SetEase(Ease.Linear).OnComplete(ball.ShootAction);
    }
}
