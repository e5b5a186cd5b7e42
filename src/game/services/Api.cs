using System.Numerics;
using PixelSiege.Engine.Controls;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tweens;
using PixelSiege.Engine.UI;

namespace PixelSiege.Game.Services;

/// <summary>Geometry and interpolation helpers: curve sampling, value tweens, point, line and plane tests.</summary>
public static class Api
{
    /// <summary>Most points an arc is sampled with; a finer step over a wider range is widened to fit.</summary>
    public const int MaxArcPoints = 1 << 16;

    /// <summary>The depth of the board's plane, which the mouse ray is taken to.</summary>
    public const float BoardZ = 0f;

    // Vector normalisation gives zero below this length, so such a short step adds nothing to a curve point.
    private const float NormaliseThreshold = 1e-5f;

    /// <summary>A quadratic Bezier curve: <paramref name="nultiple"/> samples at t = i / n, then the end point itself.</summary>
    public static List<Vector3> CreatTwoBezierCurve(Vector3 startPoint, Vector3 endPoint, Vector3 middlePoint, int nultiple)
    {
        var points = new List<Vector3>(Math.Max(nultiple, 0) + 1);
        for (int i = 0; i < nultiple; i++)
        {
            float t = i / (float)nultiple;
            var q0 = Toward(startPoint, middlePoint, t);
            var q1 = Toward(middlePoint, endPoint, t);
            points.Add(Toward(q0, q1, t));
        }
        points.Add(endPoint);
        return points;
    }

    /// <summary>A cubic Bezier curve: <paramref name="nultiple"/> samples at t = i / n, then the end point itself.</summary>
    public static List<Vector3> CreatThreeBezierCurve(Vector3 startPoint, Vector3 endPoint, Vector3 middlePoint1, Vector3 middlePoint2, int nultiple)
    {
        var points = new List<Vector3>(Math.Max(nultiple, 0) + 1);
        for (int i = 0; i < nultiple; i++)
        {
            float t = i / (float)nultiple;
            var a = Toward(startPoint, middlePoint1, t);
            var b = Toward(middlePoint1, middlePoint2, t);
            var c = Toward(middlePoint2, endPoint, t);
            var d = Toward(a, b, t);
            var e = Toward(b, c, t);
            points.Add(Toward(d, e, t));
        }
        points.Add(endPoint);
        return points;
    }

    /// <summary>A quadratic curve whose control point stands <paramref name="offY"/> above the start, halfway along.</summary>
    public static List<Vector3> CreatBezierCurveFromTwoPoint(Vector3 startPoint, Vector3 endPoint, float offY, int nultiple)
    {
        var m = (startPoint + endPoint) * 0.5f;
        return CreatTwoBezierCurve(startPoint, endPoint, new Vector3(m.X, startPoint.Y + offY, m.Z), nultiple);
    }

    /// <summary>
    /// Points of a circular arc in the x–z plane at height 0, from the start angle to the end angle (radians, +x
    /// towards +z), one every |<paramref name="Theta"/>| (at least 0.001) and the exact end. At most
    /// <see cref="MaxArcPoints"/> points: a finer step is widened to fit.
    /// </summary>
    /// <exception cref="ArgumentException">An angle or the offset is not a finite number.</exception>
    public static List<Vector3> GetArc(float startRadian, float endRadian, Vector3 center, float radius, float Theta, float offRadian)
    {
        if (!float.IsFinite(startRadian) || !float.IsFinite(endRadian) || !float.IsFinite(offRadian))
            throw new ArgumentException($"An arc needs finite angles, got {startRadian} to {endRadian} (offset {offRadian}).");
        float lo = MathF.Min(startRadian, endRadian), hi = MathF.Max(startRadian, endRadian);
        float step = MathF.Max(float.IsNaN(Theta) ? 0 : MathF.Abs(Theta), 0.001f);
        double span = (double)hi - lo;
        // Samples strictly before the end; the end itself is added after them.
        long count = (long)Math.Ceiling(span / step);
        if (count >= MaxArcPoints)
        {
            count = MaxArcPoints - 1;
            step = (float)(span / count);
        }
        var points = new List<Vector3>((int)count + 1);
        for (int i = 0; i < count; i++) points.Add(ArcPoint(lo + i * step, center, radius, offRadian));
        points.Add(ArcPoint(hi, center, radius, offRadian));
        if (startRadian > endRadian) points.Reverse();
        return points;
    }

    /// <summary><see cref="GetArc"/> with the angles in degrees; <paramref name="Theta"/> stays in radians.</summary>
    public static List<Vector3> GetArcAngle(float startAngle, float endAngle, Vector3 center, float radius, float Theta, float offAngle) =>
        GetArc(startAngle * 0.017453292f, endAngle * 0.017453292f, center, radius, Theta, offAngle * 0.017453292f);

    /// <summary>
    /// Tweens a float from <paramref name="from"/> to <paramref name="to"/>, reporting every value. The game clock
    /// is never scaled, so <paramref name="isIndependentUpdate"/> runs on the same clock as game time.
    /// </summary>
    public static Tween ValueToValue(float from, float to, float time, float delayTime, Action<float>? onUpdate, Action? onComplete, Ease ease, bool isIndependentUpdate, string id)
    {
        _ = isIndependentUpdate;
        float value = from;
        var tween = Tweens.To(() => value, v => value = v, to, time).SetEase(ease);
        return Configure(tween, delayTime, onUpdate is null ? null : () => onUpdate(value), onComplete, id);
    }

    /// <summary>Tweens an integer (rounded to the nearest) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween ValueToValue(int from, int to, float time, float delayTime, Action<int>? onUpdate, Action? onComplete, Ease ease, bool isIndependentUpdate, string id)
    {
        _ = isIndependentUpdate;
        float value = from;
        var tween = Tweens.To(() => value, v => value = v, to, time).SetEase(ease);
        return Configure(tween, delayTime, onUpdate is null ? null : () => onUpdate((int)MathF.Round(value)), onComplete, id);
    }

    /// <summary>
    /// A world point as a point of <paramref name="parent"/>'s rectangle (canvas units, from its pivot): the main
    /// camera takes it to the screen, <paramref name="ui"/> takes the screen point into the rectangle. (0, 0) without
    /// a main camera or when the screen ray misses the rectangle's plane.
    /// </summary>
    public static Vector2 GetZuiPosByWorldPos(Camera ui, RectTransform parent, Vector3 pos)
    {
        if (Camera.main is not { } cam) return Vector2.Zero;
        var screen = RectTransformUtility.WorldToScreenPoint(cam, pos);
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, ui, out var local) ? local : Vector2.Zero;
    }

    /// <summary>
    /// The point of the board under the mouse: the main camera's ray meets the board's plane, and a collider of
    /// the board must lie under that point. On a hit, the point moved 0.01 towards the camera; otherwise zero.
    /// </summary>
    public static Vector3 GetMousePosition()
    {
        if (Camera.main is not { } cam || PhysicsWorld.Current is not { } physics) return Vector3.Zero;
        var pointer = Input.mousePosition;
        var (origin, direction) = cam.ScreenPointToRay(new Vector2(pointer.X, Screen.height - pointer.Y));
        if (MathF.Abs(direction.Z) < 1e-6f) return Vector3.Zero;
        float t = (BoardZ - origin.Z) / direction.Z;
        if (t < 0) return Vector3.Zero;
        var hit = origin + direction * t;
        if (physics.OverlapPoint(new Vector2(hit.X, hit.Y)) is null) return Vector3.Zero;
        return new Vector3(hit.X, hit.Y, BoardZ - 0.01f);
    }

    public static bool PointIsInCircle(Vector3 point, Vector3 center, float radius) => Vector3.Distance(point, center) <= radius;

    /// <summary>True when either end lies in the circle, or the segment passes through it.</summary>
    public static bool LineIsInCircle(Vector3 linePoint1, Vector3 linePoint2, Vector3 center, float radius)
    {
        if (PointIsInCircle(linePoint1, center, radius) || PointIsInCircle(linePoint2, center, radius)) return true;
        var d = linePoint2 - linePoint1;
        float len2 = d.LengthSquared();
        if (len2 == 0) return false;
        float t = Math.Clamp(Vector3.Dot(center - linePoint1, d) / len2, 0f, 1f);
        return PointIsInCircle(linePoint1 + d * t, center, radius);
    }

    /// <summary>The foot of the perpendicular from <paramref name="point"/> to the line; <paramref name="begin"/> when the line has no length.</summary>
    public static Vector3 Point2lineVerticalPoint(Vector3 point, Vector3 begin, Vector3 end)
    {
        var d = begin - end;
        if (MathF.Abs(d.X) < 1e-8f && MathF.Abs(d.Y) < 1e-8f && MathF.Abs(d.Z) < 1e-8f) return begin;
        var dir = end - begin;
        return begin + dir * (Vector3.Dot(point - begin, dir) / dir.LengthSquared());
    }

    /// <summary>Whether the point lies on the segment, by exact float equality of the distances.</summary>
    public static bool PointIsInLine(Vector3 point, Vector3 linePoint1, Vector3 linePoint2) =>
        Vector3.Distance(point, linePoint1) + Vector3.Distance(point, linePoint2) == Vector3.Distance(linePoint1, linePoint2);

    public static float DisPoint2Line(Vector3 point, Vector3 linePoint1, Vector3 linePoint2)
    {
        var v = point - linePoint1;
        var proj = Project(v, linePoint2 - linePoint1);
        // Rounding can make the difference a hair below zero for a point on the line.
        return MathF.Sqrt(MathF.Max(v.LengthSquared() - proj.LengthSquared(), 0f));
    }

    /// <summary>
    /// Where the lines a–b and c–d meet in the x–z plane, written as (x, 0, z): 0 when a segment has no length,
    /// −2 when they are parallel, 1 when the point lies on both segments (ends included), −1 when outside.
    /// </summary>
    public static int LineIntersection(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out Vector3 contractPoint)
    {
        contractPoint = Vector3.Zero;
        int code = Intersect(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z), new Vector2(d.X, d.Z), out var p);
        if (code is 1 or -1) contractPoint = new Vector3(p.X, 0, p.Y);
        return code;
    }

    /// <summary>The same test as the 3D form, in the x–y plane.</summary>
    public static int LineIntersection(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => Intersect(a, b, c, d, out _);

    public static float DisPoint2Surface(Vector3 point, float FactorA, float FactorB, float FactorC, float FactorD) =>
        MathF.Abs(FactorA * point.X + FactorB * point.Y + FactorC * point.Z + FactorD) / MathF.Sqrt(FactorA * FactorA + FactorB * FactorB + FactorC * FactorC);

    /// <summary>Distance from <paramref name="point"/> to the plane through three points (any plane, whatever its normal).</summary>
    /// <exception cref="ArgumentException">The three points lie on one line, so they span no plane.</exception>
    public static float DisPoint2Surface(Vector3 point, Vector3 surfacePoint1, Vector3 surfacePoint2, Vector3 surfacePoint3) =>
        MathF.Abs(DisPoint2Surface2(point, surfacePoint1, surfacePoint2, surfacePoint3));

    /// <summary>Signed distance to the plane through three points, the normal by the winding p1 → p2 → p3.</summary>
    /// <exception cref="ArgumentException">The three points lie on one line, so they span no plane.</exception>
    public static float DisPoint2Surface2(Vector3 point, Vector3 surfacePoint1, Vector3 surfacePoint2, Vector3 surfacePoint3) =>
        DisPoint2Surface2(point, PlaneThrough(surfacePoint1, surfacePoint2, surfacePoint3));

    public static float DisPoint2Surface2(Vector3 point, Plane plane) => Vector3.Dot(plane.Normal, point) + plane.D;

    /// <summary>The angle between the planes' normals, 0 to 180 degrees.</summary>
    public static float SurfaceAngle(Plane plane1, Plane plane2) => Angle(plane1.Normal, plane2.Normal);

    public static float SurfaceAngle(Vector3 surface1Point1, Vector3 surface1Point2, Vector3 surface1Point3, Vector3 surface2Point1, Vector3 surface2Point2, Vector3 surface2Point3) =>
        SurfaceAngle(PlaneThrough(surface1Point1, surface1Point2, surface1Point3), PlaneThrough(surface2Point1, surface2Point2, surface2Point3));

    /// <summary>The angle from one vector to the other, 0 to 360 degrees, turning by the z of their cross product; 0 when either has no length.</summary>
    public static float Angle_360(Vector3 from_, Vector3 to_)
    {
        if (from_ == Vector3.Zero || to_ == Vector3.Zero) return 0;
        float angle = Angle(from_, to_);
        return Vector3.Cross(from_, to_).Z > 0 ? angle : 360 - angle;
    }

    /// <summary>The acute angle between the two lines, 0 to 90 degrees.</summary>
    public static float Angle_Min(Vector3 from_, Vector3 to_)
    {
        float a = Angle_360(from_, to_);
        if (a <= 90) return a;
        if (a <= 180) return 180 - a;
        if (a <= 270) return a - 180;
        return 360 - a;
    }

    public static float DirFromX(Vector3 dir) => Angle_360(Vector3.UnitX, dir);

    public static Vector3 VectorRotate(Vector3 vec, float x, float y, float z) => Vector3.Transform(vec, Euler.ToQuaternion(new Vector3(x, y, z)));

    public static Direction GetHorizontalDirection(Transform original, Vector3 target)
    {
        float c = Vector3.Cross(original.forward, target - original.position).Y;
        return c > 0 ? Direction.Left : c < 0 ? Direction.Right : Direction.Center;
    }

    public static Direction GetVerticalDirection(Transform original, Vector3 target)
    {
        float d = Vector3.Dot(original.forward, target - original.position);
        return d > 0 ? Direction.Up : d < 0 ? Direction.Down : Direction.Center;
    }

    public static float GetHorizontalDis(Transform original, Vector3 target)
    {
        var position = original.position;
        var t = new Vector3(target.X, position.Y, target.Z);
        return MathF.Cos(Angle_360(t - position, original.right) * Mathf.Deg2Rad) * Vector3.Distance(position, t);
    }

    /// <summary>Nodes of a full binary tree of <paramref name="step"/> levels, 2^step − 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="step"/> is outside 0 to 30, where the count fits an int.</exception>
    public static int GetBinaryTreeTotalNode(int step)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(step);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(step, 30);
        return (1 << step) - 1;
    }

    /// <summary>The object's local Euler angles as an editor shows them: each in (−180, 180].</summary>
    public static Vector3 GetInspectorRotationValueMethod(Transform transform)
    {
        var e = transform.localEulerAngles;
        return new Vector3(Signed(e.X), Signed(e.Y), Signed(e.Z));
    }

    public static bool IsNotch() => false;

    public static bool IsiPad() => false;

    private static float Signed(float degrees)
    {
        float d = Euler.Normalize(degrees);
        return d > 180 ? d - 360 : d;
    }

    private static Tween Configure(Tween tween, float delayTime, Action? onUpdate, Action? onComplete, string id)
    {
        if (delayTime > 0) tween.SetDelay(delayTime);
        if (onUpdate is not null) tween.OnUpdate(onUpdate);
        if (onComplete is not null) tween.OnComplete(onComplete);
        if (!string.IsNullOrEmpty(id)) tween.SetId(id);
        return tween;
    }

    private static Vector3 Toward(Vector3 a, Vector3 b, float t)
    {
        var d = b - a;
        float length = d.Length();
        return length > NormaliseThreshold ? a + d / length * length * t : a;
    }

    private static Vector3 ArcPoint(float angle, Vector3 center, float radius, float offRadian) =>
        new(center.X + MathF.Cos(angle - offRadian) * radius, 0, center.Z + MathF.Sin(angle - offRadian) * radius);

    private static float Angle(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
    }

    private static Vector3 Project(Vector3 v, Vector3 onto)
    {
        float len2 = onto.LengthSquared();
        return len2 < 1e-12f ? Vector3.Zero : onto * (Vector3.Dot(v, onto) / len2);
    }

    private static Plane PlaneThrough(Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var n = Vector3.Cross(p2 - p1, p3 - p1);
        float length = n.Length();
        if (!(length > 1e-12f)) throw new ArgumentException($"The points {p1}, {p2} and {p3} lie on one line and span no plane.");
        n /= length;
        return new Plane(n, -Vector3.Dot(n, p1));
    }

    private static int Intersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 point)
    {
        point = Vector2.Zero;
        var r = b - a;
        var s = d - c;
        if (r == Vector2.Zero || s == Vector2.Zero) return 0;
        float denominator = Cross(r, s);
        if (denominator == 0) return -2;
        var ac = c - a;
        float t = Cross(ac, s) / denominator;
        float u = Cross(ac, r) / denominator;
        point = a + r * t;
        return t is >= 0 and <= 1 && u is >= 0 and <= 1 ? 1 : -1;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
