/*
 * Builds a scene whose objects, cameras and lights exist simply by being constructed, so Build and
 * AddSwarm return nothing and a host draws whatever they leave behind. The tests create their
 * GameHost before calling Build. Build lays out one still figure, rows of balls and a few single
 * objects around the world origin, and three small behaviours move the rest each frame from the
 * game clock. AddSwarm only adds to the load: it makes no camera or light, so it relies on Build
 * for a visible picture.
 */
using System.Numerics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Raylib.Tests;

/// <summary>
/// A scene at the game's peak drawing load: a 40 × 40 cube figure, 50 numbered balls, a gear, a missile, a trail,
/// sparks; <see cref="AddSwarm"/> adds the missiles and explosion sparks of a busy moment.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// Build picks from these by position: index 0 is the top left of the figure, 1 the top right,
    /// 2 the bottom left and 3 the bottom right. RaylibHostTests looks for red, green and blue in
    /// those places, so the order matters.
    /// </summary>
    public static readonly Color[] Quadrants = [new(0.9f, 0.1f, 0.1f), new(0.1f, 0.8f, 0.2f), new(0.15f, 0.3f, 0.95f), new(0.95f, 0.85f, 0.1f)];

    private sealed class Spin : Behaviour
    {
        protected override void Update() => transform.localEulerAngles += new Vector3(0, 0, 90 * Time.deltaTime);
    }

    private sealed class Orbit : Behaviour
    {
        protected override void Update()
        {
            // Three radians a second makes one lap of the ellipse in about 2.1 seconds. The
            // position comes from the absolute time, so no error builds up from frame to frame.
            float t = Time.time * 3;
            transform.position = new Vector3(MathF.Cos(t) * 2.5f, -9 + MathF.Sin(t) * 1.2f, 0);
        }
    }

    // Climbs towards the figure and starts again from the bottom, turning a little as it goes.
    private sealed class Fly : Behaviour
    {
        public float speed;

        protected override void Update()
        {
            var p = transform.position + new Vector3(0, speed * Time.deltaTime, 0);
            // The overshoot past 9 is dropped, so a missile re-enters at exactly -9 whatever the
            // length of the frame.
            if (p.Y > 9) p.Y = -9;
            transform.position = p;
            transform.localEulerAngles += new Vector3(0, 0, 60 * Time.deltaTime);
        }
    }

    public static void Build()
    {
        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(0, 0, -20);
        var cam = camGo.AddComponent<Camera>();
        // RaylibHostTests compares a corner pixel with this exact colour, so change both together.
        cam.backgroundColor = new Color(0.08f, 0.1f, 0.18f);

        var sun = new GameObject("Light");
        sun.transform.LookAlong(new Vector3(0.35f, -0.6f, 1));
        var light = sun.AddComponent<Light>();
        light.intensity = 0.75f;
        light.ambient = new Color(0.35f, 0.35f, 0.4f);

        var enemy = new GameObject("Enemy");
        enemy.transform.position = new Vector3(0, 4.5f, 0);
        var cubeMats = new Material[Quadrants.Length];
        for (int q = 0; q < Quadrants.Length; q++) cubeMats[q] = new Material($"cube{q}") { color = Quadrants[q] };
        for (int y = 0; y < 40; y++)
        {
            for (int x = 0; x < 40; x++)
            {
                var cube = new GameObject($"cube {x},{y}");
                cube.transform.SetParent(enemy.transform, false);
                // Subtracting 19.5 centres indices 0 to 39 on the parent, so centres run from
                // -4.875 to 4.875 on both axes. A scale of 0.23 on a pitch of 0.25 leaves a thin
                // gap between neighbours.
                cube.transform.localPosition = new Vector3((x - 19.5f) * 0.25f, (y - 19.5f) * 0.25f, 0);
                cube.transform.localScale = new Vector3(0.23f);
                cube.AddComponent<MeshFilter>().mesh = BuiltinMesh.Cube;
                var r = cube.AddComponent<MeshRenderer>();
                // The column adds 0 or 1 and the lower half adds 2: cube 25,7 gets 1 + 2 = 3,
                // yellow. Cubes of one quadrant share one material, which lets them be drawn
                // together.
                r.sharedMaterial = cubeMats[(x < 20 ? 0 : 1) + (y < 20 ? 2 : 0)];
                // Every fifth cube glows and has its own colour, as hit cubes do.
                if ((x + y) % 5 == 0)
                {
                    // The blend starts from the quadrant's colour, so the shared material has to
                    // be assigned first. The test on x + y picks 8 cubes in each row, 320 in all.
                    r.material.color = Color.Lerp(r.sharedMaterial.color, Color.white, 0.35f);
                    r.material.emissionColor = new Color(0.15f, 0.15f, 0.15f);
                    r.material.EnableKeyword(Material.EmissionKeyword);
                }
            }
        }

        for (int i = 0; i < 50; i++)
        {
            var ball = new GameObject($"ball {i}");
            // Ten balls to a row, with integer division giving the row: ball 37 is column 7 of row
            // 3, at x 2.875 and y -5.65.
            ball.transform.position = new Vector3((i % 10 - 4.5f) * 1.15f, -2.2f - (i / 10) * 1.15f, 0);
            ball.transform.localScale = new Vector3(0.9f);
            ball.AddComponent<MeshFilter>().mesh = BuiltinMesh.Sphere;
            ball.AddComponent<MeshRenderer>().material.color = Color.Lerp(new Color(1f, 0.45f, 0.1f), new Color(0.6f, 0.2f, 0.9f), i / 49f);
            var label = new GameObject("label");
            label.transform.SetParent(ball.transform, false);
            // The camera looks along +z from z -20, so a negative z puts the label in front of its
            // ball. The offset is in the ball's space and shrinks with its scale, to 0.495 units.
            label.transform.localPosition = new Vector3(0, 0, -0.55f);
            var text = label.AddComponent<TextMesh>();
            // Powers of two from 1 to 2048, starting over after twelve balls, give labels of one
            // to four digits.
            text.text = (1 << (i % 12)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.characterSize = 0.4f;
        }

        var gear = new GameObject("Gear");
        gear.transform.position = new Vector3(-4.3f, 8.4f, 0);
        gear.transform.localScale = new Vector3(2.2f);
        gear.AddComponent<MeshFilter>().mesh = BuiltinMesh.Gear;
        gear.AddComponent<MeshRenderer>().material.color = new Color(0.75f, 0.75f, 0.8f);
        gear.AddComponent<Spin>();

        var missile = new GameObject("Missile");
        missile.transform.position = new Vector3(4.2f, 8.3f, 0);
        missile.transform.LookAlong(new Vector3(-0.5f, 1, -0.4f));
        missile.transform.localScale = new Vector3(2.5f);
        missile.AddComponent<MeshFilter>().mesh = BuiltinMesh.Missile;
        var mm = missile.AddComponent<MeshRenderer>().material;
        mm.color = new Color(0.9f, 0.9f, 0.92f);

        var shot = new GameObject("Shot");
        // No start position is set for the shot, because Orbit places it on its first update.
        shot.AddComponent<Orbit>();
        shot.transform.localScale = new Vector3(0.35f);
        shot.AddComponent<MeshFilter>().mesh = BuiltinMesh.Sphere;
        var shotMat = shot.AddComponent<MeshRenderer>().material;
        shotMat.color = new Color(1, 0.9f, 0.3f);
        shotMat.emissionColor = new Color(0.5f, 0.4f, 0.1f);
        shotMat.EnableKeyword(Material.EmissionKeyword);
        var trail = shot.AddComponent<TrailRenderer>();
        trail.time = 0.4f;
        trail.startWidth = 0.3f;
        trail.startColor = new Color(1, 0.85f, 0.3f);
        trail.endColor = new Color(1, 0.3f, 0.1f, 0);

        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(0, -9, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 1;
        // Shorter than the one-second cycle, so the sparks of one burst are gone before the next
        // cycle's burst.
        ps.startLifetime = 0.9f;
        ps.startSpeed = 4;
        ps.startSize = 0.25f;
        ps.endSize = 0.05f;
        ps.spreadAngle = 180;
        ps.gravityModifier = 0.4f;
        ps.startColor = new Color(1, 0.9f, 0.4f);
        ps.endColor = new Color(1, 0.2f, 0.05f, 0);
        ps.bursts = [new Burst(0, 80)];
    }

    /// <summary>Adds <paramref name="missiles"/> small flying missiles and a spark fountain keeping about <paramref name="sparks"/> particles alive.</summary>
    public static void AddSwarm(int missiles, int sparks)
    {
        // One material for the whole swarm: a copy for each missile would add materials that
        // differ in nothing.
        var mat = new Material("missile") { color = new Color(0.9f, 0.9f, 0.92f) };
        for (int i = 0; i < missiles; i++)
        {
            var go = new GameObject("missile");
            // Forty missiles to a row, in front of the figure at z -0.3: missile 85 is column 5 of
            // row 2, at x -3.625 and y -7.56.
            go.transform.position = new Vector3((i % 40 - 19.5f) * 0.25f, -9 + (i / 40) * 0.72f, -0.3f);
            go.transform.LookAlong(Vector3.UnitY);
            go.transform.localScale = new Vector3(0.4f);
            go.AddComponent<MeshFilter>().mesh = BuiltinMesh.Missile;
            go.AddComponent<MeshRenderer>().sharedMaterial = mat;
            // Seven speeds from 3 to 6 units a second, so the rows spread out instead of climbing
            // in step.
            go.AddComponent<Fly>().speed = 3 + i % 7 * 0.5f;
        }

        var fountain = new GameObject("Explosions");
        fountain.transform.position = new Vector3(0, 2, -0.5f);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.duration = 1;
        ps.startLifetime = 1;
        // Particles alive settle at rate times lifetime, and with a lifetime of one second that
        // equals the rate. The cap of twice that number leaves room, so it does not cut the steady
        // count.
        ps.emissionRate = sparks;
        ps.maxParticles = sparks * 2;
        ps.startSpeed = 5;
        ps.startSize = 0.15f;
        ps.endSize = 0.02f;
        ps.spreadAngle = 180;
        ps.startColor = new Color(1, 0.7f, 0.2f);
        ps.endColor = new Color(0.8f, 0.1f, 0.05f, 0);
    }
}
