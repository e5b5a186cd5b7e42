using System.Numerics;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = PixelSiege.Engine.Maths.Color;
using Material = PixelSiege.Engine.Rendering.Material;

namespace PixelSiege.Engine.Raylib.Tests;

/// <summary>
/// Built-in meshes drawn in their batches, each object glowing its own colour on a black base (so every face shows
/// exactly that colour): hundreds of cubes and the frame after changes to some of them; objects that reach into the
/// view from outside it. Particles, drawn as one mesh, each in its own colour.
/// </summary>
[Collection(OneWindow.Name)]
public class MeshBatchWindowTests
{
    private const int Columns = 20, Rows = 25;

    [WindowFact]
    public void Every_cube_of_hundreds_shows_its_own_colour_where_it_stands_and_the_next_frame_follows_changes()
    {
        var host = new GameHost();
        var cam = Camera();
        var cubes = new MeshRenderer[Columns * Rows];
        for (int i = 0; i < cubes.Length; i++) cubes[i] = Glowing(BuiltinMesh.Cube, Spot(i), new Vector3(0.45f), Glow(i));
        using var shots = new ShotFolder();
        using var window = new RaylibHost(host);
        window.Open();
        var first = shots.Take(window, "all.png", 1);
        for (int i = 0; i < cubes.Length; i++) AssertAt(first, cam, Spot(i), Glow(i).To32(), $"cube {i} of {cubes.Length}");

        // Fewer cubes than before in the last draw, one switched off, one moved, one recoloured, one a sphere now.
        for (int i = 250; i < cubes.Length; i++) cubes[i].gameObject.SetActive(false);
        cubes[0].gameObject.SetActive(false);
        cubes[1].transform.position = Spot(400);
        cubes[2].material.emissionColor = new Color(1, 1, 1);
        cubes[3].GetComponent<MeshFilter>()!.mesh = BuiltinMesh.Sphere;
        var second = shots.Take(window, "changed.png", 1);
        var black = Color.black.To32();
        AssertAt(second, cam, Spot(0), black, "the cube switched off");
        AssertAt(second, cam, Spot(1), black, "where the moved cube stood");
        AssertAt(second, cam, Spot(400), Glow(1).To32(), "the moved cube");
        AssertAt(second, cam, Spot(2), new Color32(255, 255, 255, 255), "the recoloured cube");
        AssertAt(second, cam, Spot(3), Glow(3).To32(), "the sphere's middle");
        // Inside the cube's front face, outside the sphere.
        AssertAt(second, cam, Spot(3) + new Vector3(0.185f, 0.185f, 0), black, "the cube's corner, a sphere now");
        for (int i = 4; i < 250; i++) AssertAt(second, cam, Spot(i), Glow(i).To32(), $"cube {i} of 250");
        for (int i = 250; i < cubes.Length; i++)
        {
            if (i != 400) AssertAt(second, cam, Spot(i), black, $"cube {i}, switched off with the last ones");
        }
    }

    [WindowFact]
    public void Objects_whose_middle_is_outside_the_view_are_drawn_where_they_reach_into_it_and_those_wholly_outside_are_left_out()
    {
        var host = new GameHost();
        var cam = Camera();
        // At 20 units the view is 11.55 units high each way from the axis and 6.50 wide in a 540 x 960 window.
        var (red, green, blue, gold) = (new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1), new Color(1, 0.8f, 0));
        Glowing(BuiltinMesh.Cube, new Vector3(-8, 5, 0), new Vector3(4, 0.5f, 0.5f), red);
        // Long along its own axis, turned to lie along x.
        Glowing(BuiltinMesh.Missile, new Vector3(8.5f, -5, 0), new Vector3(3, 3, 6), green).transform.LookAlong(Vector3.UnitX);
        Glowing(BuiltinMesh.Sphere, new Vector3(0, 11.85f, 0), new Vector3(2), blue);
        // Turned so its long side reaches down into the view.
        var bar = Glowing(BuiltinMesh.Cylinder, new Vector3(2, -13, 0), new Vector3(0.5f, 2, 0.5f), gold);
        bar.transform.localEulerAngles = new Vector3(0, 0, 30);
        Glowing(BuiltinMesh.Gear, new Vector3(-12, 0, 0), Vector3.One, red);
        Glowing(BuiltinMesh.Gear, new Vector3(0, 0, -25), Vector3.One, red);
        using var shots = new ShotFolder();
        using var window = new RaylibHost(host);
        window.Open();
        var shot = shots.Take(window, "edges.png", 1);
        AssertAt(shot, cam, new Vector3(-6.3f, 5, 0), red.To32(), "the wide cube at the left edge");
        AssertAt(shot, cam, new Vector3(6.3f, -5, 0), green.To32(), "the long missile at the right edge");
        AssertAt(shot, cam, new Vector3(0, 11.4f, 0), blue.To32(), "the sphere at the top edge");
        var foot = Vector3.Transform(new Vector3(0, 0.95f, 0), bar.transform.localToWorldMatrix);
        Assert.True(foot.Y > -11.45f && bar.transform.position.Y < -12.5f, $"the bar reaches {foot} from {bar.transform.position}");
        AssertAt(shot, cam, foot, gold.To32(), "the turned bar at the bottom edge");
        // The gears, one beside the view and one behind the camera, were left out: no draw for them.
        Assert.Equal(4, window.LastFrameDrawCalls);
    }

    // At 20 units a unit is 41.6 pixels tall on screen: a missile 125, 33 and 12.5 pixels long takes each of its
    // three detail levels, each level a batch of its own.
    [WindowFact]
    public void A_missile_is_drawn_where_it_is_at_each_of_its_detail_levels()
    {
        var host = new GameHost();
        var cam = Camera();
        var (red, green, blue) = (new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1));
        foreach (var (x, length, glow) in new[] { (-3.5f, 3f, red), (1f, 0.8f, green), (4f, 0.3f, blue) })
            Glowing(BuiltinMesh.Missile, new Vector3(x, 0, 0), new Vector3(length), glow).transform.LookAlong(Vector3.UnitX);
        using var shots = new ShotFolder();
        using var window = new RaylibHost(host);
        window.Open();
        var shot = shots.Take(window, "missiles.png", 1);
        AssertAt(shot, cam, new Vector3(-3.5f, 0, 0), red.To32(), "the long missile");
        AssertAt(shot, cam, new Vector3(1f, 0, 0), green.To32(), "the short missile");
        AssertAt(shot, cam, new Vector3(4f, 0, 0), blue.To32(), "the missile a few pixels long");
        Assert.Equal(3, window.LastFrameDrawCalls);
    }

    // More quads than the particle mesh first holds: each must land where its particle is.
    [WindowFact]
    public void Every_particle_of_hundreds_shows_its_own_colour_where_it_is()
    {
        var host = new GameHost();
        var cam = Camera();
        var system = new GameObject("sparks").AddComponent<ParticleSystem>();
        system.maxParticles = Columns * Rows;
        var sparks = new Particle[Columns * Rows];
        for (int i = 0; i < sparks.Length; i++)
            sparks[i] = new Particle { position = Spot(i), size = 0.3f, color = Glow(i), remainingLifetime = 10, startLifetime = 10 };
        system.SetParticles(sparks, sparks.Length);
        using var shots = new ShotFolder();
        using var window = new RaylibHost(host);
        window.Open();
        var shot = shots.Take(window, "sparks.png", 1);
        for (int i = 0; i < sparks.Length; i++) AssertAt(shot, cam, Spot(i), Glow(i).To32(), $"particle {i} of {sparks.Length}");
    }

    private static Camera Camera()
    {
        var go = new GameObject("Main Camera");
        go.transform.position = new Vector3(0, 0, -20);
        var cam = go.AddComponent<Camera>();
        cam.backgroundColor = Color.black;
        return cam;
    }

    private static MeshRenderer Glowing(BuiltinMesh mesh, Vector3 at, Vector3 scale, Color glow)
    {
        var go = new GameObject(mesh.ToString());
        go.transform.position = at;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.material.color = Color.black;
        r.material.emissionColor = glow;
        r.material.EnableKeyword(Material.EmissionKeyword);
        return r;
    }

    private static Vector3 Spot(int i) => new((i % Columns - (Columns - 1) / 2f) * 0.5f, (i / Columns - (Rows - 1) / 2f) * 0.5f, 0);

    // A colour of its own for each of up to 512 cubes.
    private static Color Glow(int i) => Color.From32(new Color32((byte)(16 + 32 * (i & 7)), (byte)(16 + 32 * ((i >> 3) & 7)), (byte)(16 + 32 * (i >> 6)), 255));

    private static void AssertAt(Image shot, Camera cam, Vector3 world, Color32 expected, string what)
    {
        var p = cam.WorldToScreenPoint(world);
        var c = GetImageColor(shot, (int)p.X, shot.Height - 1 - (int)p.Y);
        int d = Math.Max(Math.Abs(c.R - expected.r), Math.Max(Math.Abs(c.G - expected.g), Math.Abs(c.B - expected.b)));
        Assert.True(d <= 1, $"{what}: ({c.R}, {c.G}, {c.B}) at {(int)p.X}, {(int)p.Y}, expected {expected}");
    }
}
