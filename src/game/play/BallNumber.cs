/*
 * Start checks the gate's settings and copies the path positions its balls will ride, so
 * BallPathGroup must have filled its list in Awake before then. OnTriggerEnter takes a freely
 * rolling ball, makes it kinematic, applies the pass and tweens it along those positions. The ride
 * ends in Ball.Shoot, which queues a shot or lets the ball roll on.
 */
using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Scene;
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
        // A gate with nothing to ride would fail only at its first ball, deep in the tween.
        if (pathGroup is null)
            throw new ContentException(Scenery.FileOf(transform), Scenery.PathOf(transform), "the gate has no pathGroup; set it to the path its balls ride");
        if (startIndex < 0 || startIndex >= list.Length)
            throw new ContentException(Scenery.FileOf(transform), Scenery.PathOf(transform),
                $"the gate starts at point {startIndex} of its path {Scenery.PathOf(pathGroup.transform)}, whose points are 0 to {list.Length - 1}, so a ball would have nowhere to ride; set startIndex within them");
        // Written as a negation so that NaN, which fails every comparison, is rejected too.
        if (!(moveTime >= 0))
            throw new ContentException(Scenery.FileOf(transform), Scenery.PathOf(transform) + ": BallNumber.moveTime", $"the ride takes {moveTime} seconds; it must take 0 or more");
        // Positions are copied once, so later movement of the path does not reach the gate. With 6
        // path points and startIndex 2, this holds the 4 points from index 2 to 5.
        point = new Vector3[list.Length - startIndex];
        for (int i = startIndex; i < list.Length; i++) point[i - startIndex] = list[i].position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Ball>() is not { } ball) return;
        // A kinematic ball is already riding; taking it again would change it a second time and
        // start another tween on it.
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
            // The token is seen in place of the hidden ball, over the same points and time. The
            // ball's own tween is still started below, because its end is what queues the shot.
            ball.gameObject.SetActive(false);
            ball.GetToolValue(tool);
            tool.Ride(point, moveTime, pass == PassType.Missile);
        }
        ball.transform.TweenPath(point, moveTime, 10).SetEase(Ease.Linear).OnComplete(ball.ShootAction);
    }
}
