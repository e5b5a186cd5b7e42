using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Physics;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Play;

namespace PixelSiege.Game.Tests.Play;

/// <summary>
/// A small play scene built in code under one switched-off root: add the parts a test needs, adjust their fields,
/// then <see cref="Go"/> switches the root on so every part wakes with its fields already set.
/// </summary>
internal sealed class PlayScene : IDisposable
{
    public const float Step = HeadlessHost.DefaultStep;
    public const int BallLayer = 8;
    public const int ProjectileLayer = 10;
    public const int CubeLayer = 11;

    private readonly GameTestHost test;

    /// <summary>A scene on <paramref name="store"/> (an in-memory store when null).</summary>
    public PlayScene(PixelSiege.Engine.Storage.KeyValueStore? store = null)
    {
        test = new GameTestHost(store);
        Root = new GameObject("Scene");
        Root.SetActive(false);
        Add("DelayDoSomeThing").AddComponent<DelayDoSomeThing>();
        // As on the real board: projectiles pass through each other and through balls.
        var physics = PhysicsWorld.Current!;
        physics.SetLayerCollision(ProjectileLayer, ProjectileLayer, false);
        physics.SetLayerCollision(ProjectileLayer, BallLayer, false);
    }

    public HeadlessHost Host => test.Host;

    public PixelSiege.Engine.Storage.KeyValueStore Store => test.Store;

    public GameObject Root { get; }

    public BallGroup? Balls { get; private set; }

    public Material[] BallMaterials { get; } = Enumerable.Range(0, 10).Select(i => new Material("ball" + i)).ToArray();

    public Color32[] LabelColors { get; } = Enumerable.Range(0, 10).Select(i => new Color32((byte)(10 * i), 0, 0, 255)).ToArray();

    public Map? Map { get; private set; }

    public Cannon? Cannon { get; private set; }

    public MissileGroup? Missiles { get; private set; }

    public GearGroup? Gears { get; private set; }

    public CubeGroup? Cubes { get; private set; }

    public EffectGroup? Effects { get; private set; }

    public ToolGroup? Tools { get; private set; }

    public Enemy? Enemy { get; private set; }

    public void Dispose() => test.Dispose();

    /// <summary>Switches the root on: everything wakes.</summary>
    public PlayScene Go()
    {
        Root.SetActive(true);
        return this;
    }

    public GameObject Add(string name, Transform? parent = null, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? Root.transform, false);
        go.transform.localPosition = position;
        return go;
    }

    /// <summary>The ball owner with a template ball (radius 0.25, label 1 unit in front, trail switched off).</summary>
    public PlayScene WithBalls(bool gravity = true)
    {
        var owner = Add("BallGroup");
        var ball = Add("Ball", owner.transform, new Vector3(0, -30, 0));
        ball.layer = BallLayer;
        ball.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        ball.AddComponent<MeshRenderer>();
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>().useGravity = gravity;
        var label = Add("Label", ball.transform, new Vector3(0, 0, -2)).AddComponent<TextMesh>();
        var trail = Add("Trail", ball.transform);
        trail.SetActive(false);
        var b = ball.AddComponent<Ball>();
        b.number = label;
        b.tuowei = trail;
        Balls = owner.AddComponent<BallGroup>();
        Balls.ball = ball;
        Balls.ballColor = BallMaterials;
        Balls.ballNumberColor = LabelColors;
        return this;
    }

    /// <summary>The spawner with its spawn point; its gap is long enough that nothing spawns unless a test says so.</summary>
    public PlayScene WithMap(Vector3 ballPoint, float gap = 1000)
    {
        var map = Add("Map");
        Map = map.AddComponent<Map>();
        Map.ballPoint = Add("BallPoint", map.transform, ballPoint).transform;
        Map.CreateBallGap = gap;
        return this;
    }

    /// <summary>
    /// The HUD and the coin layer from their real templates on a 1080 × 1920 canvas, and a main camera looking at
    /// the board; they start on the first frame after <see cref="Go"/>.
    /// </summary>
    public PlayScene WithEconomy()
    {
        test.WithCanvas();
        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(0, 0, -17);
        cam.AddComponent<Camera>().isMain = true;
        Hud = PixelSiege.Game.UI.LevelUI.Create();
        Coins = PixelSiege.Game.UI.MoneyEffect.Create();
        return this;
    }

    public PixelSiege.Game.UI.LevelUI? Hud { get; private set; }

    public PixelSiege.Game.UI.MoneyEffect? Coins { get; private set; }

    /// <summary>The cannon; by default it points into the screen (no motion in the board plane) and does not swing.</summary>
    public PlayScene WithCannon(Vector3 muzzle = default, float startAngle = 0, float endAngle = 0, float yaw = 0)
    {
        var go = Add("Cannon");
        go.transform.localEulerAngles = new Vector3(0, yaw, 0);
        var shootPoint = Add("Muzzle");
        shootPoint.transform.position = muzzle;
        Cannon = go.AddComponent<Cannon>();
        Cannon.shootPoint = shootPoint.transform;
        Cannon.startAngle = startAngle;
        Cannon.endAngle = endAngle;
        return this;
    }

    public PlayScene WithMissiles(float speed = 5)
    {
        var owner = Add("MissileGroup");
        var missile = Projectile("Missile", owner.transform, 0.2f);
        missile.AddComponent<Missile>().Speed = speed;
        Missiles = owner.AddComponent<MissileGroup>();
        Missiles.Missile = missile;
        return this;
    }

    public PlayScene WithGears()
    {
        var owner = Add("GearGroup");
        var gear = Projectile("Gear", owner.transform, 0.5f);
        var label = Add("Label", gear.transform, new Vector3(0, 0, -0.7f)).AddComponent<TextMesh>();
        gear.AddComponent<Gear>().number = label;
        Gears = owner.AddComponent<GearGroup>();
        Gears.gear = gear;
        return this;
    }

    /// <summary>The cube pool and the enemy at <paramref name="at"/>, built from <paramref name="image"/> on its first frame.</summary>
    public PlayScene WithEnemy(PixelImage image, Vector3 at = default, float cubeSize = 0.1f, int hp = 1)
    {
        var group = Add("CubeGroup");
        var cube = Add("Cube", group.transform, new Vector3(0, -30, 0.5f));
        cube.layer = CubeLayer;
        cube.AddComponent<MeshRenderer>().sharedMaterial = new Material("cube");
        cube.AddComponent<BoxCollider>();
        cube.AddComponent<Cube>();
        Cubes = group.AddComponent<CubeGroup>();
        Cubes.cube = cube;
        var boom = Add("EnemyBoom");
        boom.SetActive(false);
        Enemy = Add("Enemy", position: at).AddComponent<Enemy>();
        Enemy.text = image;
        Enemy.CubeSize = cubeSize;
        Enemy.Hp = hp;
        Enemy.boom = boom.transform;
        return this;
    }

    public PlayScene WithEffects()
    {
        var owner = Add("EffectGroup");
        Effects = owner.AddComponent<EffectGroup>();
        Effects.spark = Add("Spark", owner.transform);
        Effects.boom = Add("Boom", owner.transform);
        Effects.magmaSpark = Add("MagmaSpark", owner.transform);
        return this;
    }

    public PlayScene WithTools()
    {
        var owner = Add("ToolGroup");
        Tools = owner.AddComponent<ToolGroup>();
        Tools.missile = Token("MissileToken", owner.transform);
        Tools.gear = Token("GearToken", owner.transform);
        return this;
    }

    /// <summary>A path root at <paramref name="points"/>[0] with the other points as its children, in order.</summary>
    public BallPathGroup Path(params Vector3[] points)
    {
        var root = Add("Path", position: points[0]);
        foreach (var p in points.Skip(1)) Add("Point", root.transform).transform.position = p;
        return root.AddComponent<BallPathGroup>();
    }

    /// <summary>A gate: a trigger box of <paramref name="size"/> at <paramref name="at"/>.</summary>
    public BallNumber Gate(Vector3 at, BallNumber.PassType pass, BallPathGroup path, float moveTime, int startIndex = 0, float size = 1)
    {
        var go = Add("Gate", position: at);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(size, size, 1);
        var gate = go.AddComponent<BallNumber>();
        gate.pass = pass;
        gate.pathGroup = path;
        gate.moveTime = moveTime;
        gate.startIndex = startIndex;
        return gate;
    }

    /// <summary>A static floor whose top is at <paramref name="top"/>.</summary>
    public void Floor(float top) =>
        Add("Floor", position: new Vector3(0, top - 0.5f, 0)).AddComponent<BoxCollider>().size = new Vector3(40, 1, 1);

    /// <summary>Runs one frame of the fixed step.</summary>
    public void Frame() => Host.Frame(Step);

    /// <summary>Frames until <paramref name="condition"/> holds; fails the test if it does not within <paramref name="timeout"/> seconds.</summary>
    public void Until(Func<bool> condition, float timeout, string what)
    {
        if (!Host.AdvanceUntil(condition, timeout)) Assert.Fail($"{what} did not happen within {timeout} s");
    }

    public float Now => (float)Host.Clock.Time;

    /// <summary>Live balls (handed out and switched on), in pool order.</summary>
    public List<Ball> LiveBalls() =>
        Balls!.ballCache!.list.Where(b => b.activeSelf).Select(b => b.GetComponent<Ball>()!).ToList();

    public static PixelImage Image(int width, params Color32[] bottomUp) => new(width, bottomUp.Length / width, bottomUp);

    public static Color32 Opaque(byte r = 200, byte g = 100, byte b = 50) => new(r, g, b, 255);

    private GameObject Projectile(string name, Transform parent, float radius)
    {
        var go = Add(name, parent, new Vector3(0, -30, 0.5f));
        go.layer = ProjectileLayer;
        go.AddComponent<MeshRenderer>();
        var collider = go.AddComponent<SphereCollider>();
        collider.radius = radius;
        collider.projectile = true;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.freezeRotation = true;
        return go;
    }

    private Tool Token(string name, Transform parent)
    {
        var go = Add(name, parent, new Vector3(0, -30, 0));
        go.AddComponent<MeshRenderer>();
        var label = Add("Label", go.transform).AddComponent<TextMesh>();
        var tool = go.AddComponent<Tool>();
        tool.number = label;
        return tool;
    }
}
