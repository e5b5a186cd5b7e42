using System.Collections;
using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tweens;
using PixelSiege.Game.Flow;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Play;

/// <summary>The pixel-art enemy: one cube per opaque pixel, random targets, and the turnover to the next image.</summary>
public sealed class Enemy : SceneSingleton<Enemy>
{
    public const float WorldZ = 0.5f;
    public const int MaxEnemy = 10;

    /// <summary>
    /// Most cubes a figure may have (one per fully opaque pixel): 40 × 40 builds in a quarter of a second even with
    /// a cold pool; much larger figures take seconds and gigabytes.
    /// </summary>
    public const int MaxCubes = 1600;

    /// <summary>
    /// Cubes a figure builds per frame: a cube taken from the pool costs a few microseconds and its body the next
    /// frame up to ~20 (a copy never used before), so a large figure builds over a few frames of its scale-in, each
    /// well inside the frame's budget, instead of in one frame of tens of milliseconds.
    /// </summary>
    public const int CubesPerFrame = 120;

    /// <summary>Cube hit points the game still plays (one more every ten figures: a thousand rounds of all ten).</summary>
    public const int MaxHp = 1000;

    public Transform? boom;
    public Vector3 boomScale = new(20, 20, 20);
    public PixelImage? text;
    public float CubeSize = 0.1f;
    public int Hp = 1;
    [NonSerializedField] public List<Cube> cubeList = [];

    /// <summary>Cubes destroyed and figures defeated since the start of the run (for the run summary).</summary>
    [NonSerializedField] public int CubesDestroyed, Defeated;

    private Coroutine? building;

    /// <summary>True while the figure's cubes are still being made (see <see cref="CubesPerFrame"/>).</summary>
    public bool Building => building is not null;

    protected override void Awake()
    {
        base.Awake();
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, WorldZ);
    }

    protected override void Start()
    {
        if (text is not null)
        {
            Create();
            return;
        }
        // Every figure is read now, so a bad image is reported at start rather than an hour into play.
        for (int n = 1; n <= MaxEnemy; n++) Image(n);
        LoadEnemy();
    }

    public void LoadEnemy()
    {
        cubeList.Clear();
        text = Image(UserData.enemy.GetInt());
        Hp = UserData.enemyHp.GetInt();
        Create();
    }

    /// <summary>The image of figure <paramref name="n"/>, checked.</summary>
    /// <exception cref="ContentException">It is missing, unreadable, makes no cube or more than <see cref="MaxCubes"/>.</exception>
    private static PixelImage Image(int n)
    {
        var path = FigurePath(n);
        var file = ContentStore.FileName(path, ".png");
        var image = Resources.Load<PixelImage>(path) ?? throw new ContentException(file, null, "the enemy image is missing");
        int cubes = OpaquePixels(image);
        // A figure without cubes could never be beaten, and the game would stall on it for good.
        if (cubes == 0) throw new ContentException(file, null, "the enemy image has no fully opaque pixel (alpha 255), so it would make no cube");
        if (cubes > MaxCubes)
            throw new ContentException(file, null,
                $"the enemy image has {cubes} fully opaque pixels ({image.width} x {image.height}); a figure may have at most {MaxCubes} (one cube each), so draw it smaller");
        return image;
    }

    public void Create()
    {
        if (text is null) return;
        // A cube size of 0 (or one too large for a float) builds a figure no shot can hit.
        if (!(CubeSize > 0 && float.IsFinite(CubeSize)))
            throw new ContentException(
                Scenery.FileOf(transform), Scenery.PathOf(transform) + ": Enemy.CubeSize", $"the cube size is {CubeSize}; it must be a finite number above 0");
        if (building is not null) StopCoroutine(building);
        building = null;
        transform.localScale = Vector3.Zero;
        transform.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);
        var cubes = Cubes(text);
        if (!isActiveAndEnabled)
        {
            while (cubes.MoveNext()) { }
            return;
        }
        // The first cubes at once, so the figure is there (and can be hit) from this frame on.
        var run = StartCoroutine(cubes);
        building = run.IsDone ? null : run;
    }

    /// <summary>Makes the cubes of <paramref name="image"/>, <see cref="CubesPerFrame"/> at a time, a frame apart.</summary>
    private IEnumerator Cubes(PixelImage image)
    {
        var pixels = image.GetPixels32();
        int width = image.width;
        var scale = new Vector3(CubeSize, CubeSize, CubeSize);
        float x = 0, y = 0, d = 0;
        int c = 0, made = 0;
        foreach (var pixel in pixels)
        {
            if (pixel.a == 255 && made > 0 && made % CubesPerFrame == 0) yield return null;
            if (pixel.a == 255 && CubeGroup.Create() is { } go && go.GetComponent<Cube>() is { } cube)
            {
                float j = GameRandom.Range(0f, 0.1f);
                go.transform.SetParent(transform, false);
                go.transform.localScale = scale;
                go.transform.localPosition = new Vector3(x, y, d + j);
                if (cube.meshRenderer?.material is { } material)
                    material.color = new Color(pixel.r / 255f, pixel.g / 255f, pixel.b / 255f, 1);
                cube.Hp = Hp;
                cubeList.Add(cube);
                made++;
            }
            c++;
            if (c >= width)
            {
                c = 0;
                x = 0;
                y += CubeSize;
                d -= 0.05f;
            }
            else
            {
                x += CubeSize;
            }
        }
        building = null;
        // Every cube made so far fell before the last ones were made.
        if (cubeList.Count == 0 && made > 0) Defeat();
    }

    private static int OpaquePixels(PixelImage image)
    {
        int count = 0;
        foreach (var pixel in image.GetPixels32())
        {
            if (pixel.a == 255) count++;
        }
        return count;
    }

    /// <summary>
    /// Cubes of the largest figure the game shows. An image that does not load counts none here: it is reported
    /// when play starts.
    /// </summary>
    public static int LargestFigure()
    {
        int most = 0;
        for (int n = 1; n <= MaxEnemy; n++)
        {
            try
            {
                if (Resources.Load<PixelImage>(FigurePath(n)) is { } image) most = Math.Max(most, OpaquePixels(image));
            }
            catch (ContentException)
            {
            }
        }
        return most;
    }

    private static string FigurePath(int n) => "Boss/" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool IsOutEnemy(Transform target) =>
        Inst is { } enemy && target.position.X - enemy.transform.position.X < -5;

    public static Transform? GetCube()
    {
        if (Inst is not { } enemy || enemy.cubeList.Count == 0) return null;
        return enemy.cubeList[GameRandom.Range(0, enemy.cubeList.Count)].transform;
    }

    public static void HitEffect()
    {
        if (Inst is not { } enemy) return;
        foreach (var cube in enemy.cubeList) cube.HurtEffect();
    }

    public static void CubeDead(Cube cube)
    {
        if (Inst is not { } enemy) return;
        enemy.cubeList.Remove(cube);
        enemy.CubesDestroyed++;
        CubeGroup.CubeDead(cube.gameObject);
        if (enemy.cubeList.Count > 0 || enemy.Building) return;
        enemy.Defeat();
    }

    private void Defeat()
    {
        Defeated++;
        Cannon.SetStop(true);
        CubeGroup.Clear();
        // The next figure and its hit points are one commit: a kill between them would skip a whole round.
        using (Sql.Batch())
        {
            int n = UserData.enemy.GetInt() + 1;
            if (n > MaxEnemy)
            {
                UserData.enemyHp.SetValue(Math.Min(UserData.enemyHp.GetInt() + 1, MaxHp));
                n = 1;
            }
            UserData.enemy.SetValue(n);
        }
        if (boom is not null)
        {
            var b = boom;
            b.localScale = Vector3.Zero;
            b.gameObject.SetActive(true);
            b.TweenScale(boomScale, 1f).SetEase(Ease.InQuart).OnComplete(() => b.gameObject.SetActive(false));
        }
        DelayDoSomeThing.Run(Turnover());
    }

    private static readonly WaitForSeconds HalfASecond = new(0.5f), ASecond = new(1f);

    // Run by the delayed-call runner, not by the figure: the next figure is whichever enemy is there by then.
    private static IEnumerator Turnover()
    {
        yield return HalfASecond;
        // The projectiles in flight freeze and are cashed in.
        MissileGroup.Stop();
        GearGroup.Stop();
        MissileGroup.Clear(true);
        GearGroup.Clear(true);
        yield return ASecond;
        // And those launched since, by balls that reached a gate while the board turned over.
        MissileGroup.Clear(true);
        GearGroup.Clear(true);
        yield return ASecond;
        Inst?.LoadEnemy();
        Cannon.SetStop(false);
    }
}
