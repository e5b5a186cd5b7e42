/*
 * Checks how JSON object trees, scenes and data assets become objects, and how Instantiate copies
 * them. The constructor fills a new content folder for each test, and tests add files of their own
 * before loading them. Loading goes through the static Resources.Load or the host's LoadScene; a
 * loaded template stays dormant, and Instantiate makes the copies that wake. Faulty content must
 * surface as a ContentException that names the file, the JSON path where there is one, and the
 * problem.
 */
using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Engine.Tests.Content;

public sealed class ObjectTreeIOTests : IDisposable
{
    /// <summary>
    /// The number for big is 2^53 + 1, which a double cannot hold, so reading it through one would
    /// change the last digit. References are name paths that begin with the root's own name. Two
    /// children are called Barrel: only the first is inactive, has a FieldProbe and holds Muzzle,
    /// so tests can tell which one a path or an index reached.
    /// </summary>
    private const string Cannon = """
        {
          "name": "Cannon",
          "layer": 3,
          "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
          "components": [
            { "type": "FieldProbe", "fields": {
                "count": 7, "big": 9007199254740993, "speed": 2.5, "precise": 0.1, "flag": true, "label": "hi",
                "mode": "Jump", "v2": [1, 2], "v3": [1, 2, 3], "q": [0, 0, 0, 1],
                "color": "#FF000080", "c32": [1, 2, 3, 255],
                "target": { "ref": "Cannon/Barrel/Muzzle" }, "other": { "ref": "Cannon/Barrel" },
                "peer": { "ref": "Cannon/Barrel" },
                "points": [{ "ref": "Cannon" }, { "ref": "Cannon/Barrel/Muzzle" }, null],
                "numbers": [4, 5], "template": { "resource": "Ball" }, "settings": { "resource": "Settings" },
                "stats": { "hp": 3, "tags": ["a"] }, "range": { "min": -1, "max": 1 }, "hidden": 11 } }
          ],
          "children": [
            { "name": "Barrel", "active": false, "components": [ { "type": "FieldProbe", "enabled": false } ],
              "children": [ { "name": "Muzzle" } ] },
            { "name": "Barrel" }
          ]
        }
        """;

    private readonly ContentFixture content = new();

    public ObjectTreeIOTests()
    {
        // Cannon names Ball and Settings as resources. Nothing loads during these writes, so their
        // order does not matter, but all three files must exist before Cannon is loaded.
        content.Write("Cannon", Cannon);
        content.Write("Ball", """{ "name": "Ball", "components": [ { "type": "Marker" } ] }""");
        content.Write("Settings", """{ "gravity": -9.8, "mode": 1, "levels": [1, 2, 3] }""");
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void TemplateLoadsAsDetachedTreeWithValuesReferencesAndResources()
    {
        var root = Resources.Load<GameObject>("Cannon")!;
        // Two frames pass to give Awake a chance to run; the awakes count of zero below then shows
        // that a template stays dormant.
        content.Host.AdvanceFrames(2);

        Assert.True(root.IsTemplate);
        Assert.Equal(3, root.layer);
        Assert.Equal(new Vector3(1, 2, 3), root.transform.localPosition);
        // Content gives rotation as angles in degrees; the trip through a quaternion can cost
        // precision, so three decimals are compared.
        Assert.Equal(90f, root.transform.localEulerAngles.Y, 3);
        var barrel = root.transform.GetChild(0);
        var muzzle = barrel.GetChild(0);
        Assert.False(barrel.gameObject.activeSelf);
        Assert.False(barrel.gameObject.GetComponent<FieldProbe>()!.enabled);

        var p = root.GetComponent<FieldProbe>()!;
        Assert.Equal(0, p.awakes);
        Assert.Equal((7, 9007199254740993L, 2.5f, 0.1, true, "hi", ProbeMode.Jump), (p.count, p.big, p.speed, p.precise, p.flag, p.label, p.mode));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), Quaternion.Identity), (p.v2, p.v3, p.q));
        // The hex form ends in alpha: 80 is 128.
        Assert.Equal(new Color32(255, 0, 0, 128), p.color.To32());
        Assert.Equal(new Color32(1, 2, 3, 255), p.c32);
        Assert.Same(muzzle, p.target);
        Assert.Same(barrel.gameObject, p.other);
        Assert.Same(barrel.gameObject.GetComponent<FieldProbe>(), p.peer);
        Assert.Equal(new Transform?[] { root.transform, muzzle, null }, p.points!);
        Assert.Equal([4, 5], p.numbers!);
        // Loading the same path again returns the same instance, so the field can be compared by
        // identity.
        Assert.Same(Resources.Load<GameObject>("Ball"), p.template);
        Assert.True(p.template!.IsTemplate);
        Assert.Same(Resources.Load<ProbeSettings>("Settings"), p.settings);
        Assert.Equal((3, "a"), (p.stats.hp, p.stats.tags.Single()));
        Assert.Equal((-1f, 1f), (p.range.min, p.range.max));
        Assert.Equal(11, p.Hidden);
    }

    [Fact]
    public void SceneRootsReferToEachOtherAndWakeWhenLoaded()
    {
        // A is listed before B yet refers to B/Child, and B's child refers back to A. Neither
        // order of building the roots would satisfy both, so references can be filled in only once
        // both trees exist.
        content.Write("Scene", """
            { "objects": [
                { "name": "A", "components": [ { "type": "Marker", "fields": { "probe": { "ref": "B/Child" } } } ] },
                { "name": "B", "children": [ { "name": "Child", "components": [ { "type": "FieldProbe", "fields": { "other": { "ref": "A" } } } ] } ] }
            ] }
            """);

        content.Host.LoadScene("Scene");

        var roots = content.Host.Scenes.Roots;
        Assert.Equal(["A", "B"], roots.Select(r => r.name));
        var probe = roots[1].transform.GetChild(0).gameObject.GetComponent<FieldProbe>()!;
        Assert.Same(probe, roots[0].GetComponent<Marker>()!.probe);
        Assert.Same(roots[0], probe.other);
        // Unlike a template, a scene's objects wake within LoadScene; no frame has been advanced.
        Assert.Equal(1, probe.awakes);
    }

    [Fact]
    public void CopyOfLiveTreeRemapsInnerReferencesAndKeepsOuterOnes()
    {
        var outside = new GameObject("Outside");
        var live = GameObject.Instantiate(Resources.Load<GameObject>("Cannon")!);
        var p = live.GetComponent<FieldProbe>()!;
        // Points fields outside the copied tree, while target and other stay inside it. The second
        // entry of points is the second Barrel, which a name path could not reach.
        p.peer = outside.AddComponent<FieldProbe>();
        p.points = [outside.transform, live.transform.GetChild(1)];
        p.callback = () => { };

        var copy = GameObject.Instantiate(live);
        var c = copy.GetComponent<FieldProbe>()!;

        Assert.Same(copy.transform.GetChild(0).GetChild(0), c.target);
        Assert.Same(copy.transform.GetChild(0).gameObject, c.other);
        // The peer lies outside the tree, so copy and original share it; the template and settings
        // resources below are shared in the same way.
        Assert.Same(p.peer, c.peer);
        // Index paths keep the second of two same-named siblings.
        Assert.Equal([outside.transform, copy.transform.GetChild(1)], c.points!);
        Assert.Same(p.template, c.template);
        Assert.Same(p.settings, c.settings);
        Assert.Null(c.callback);
        Assert.Equal(p.transform.localRotation, c.transform.localRotation);
        Assert.Equal(11, c.Hidden);
        Assert.False(copy.transform.GetChild(0).gameObject.GetComponent<FieldProbe>()!.enabled);
    }

    [Fact]
    public void CopiesOfTemplateAreIndependentAndWakeAtOnceThenStartNextFrame()
    {
        var template = Resources.Load<GameObject>("Cannon")!;
        var a = GameObject.Instantiate(template).GetComponent<FieldProbe>()!;
        var b = GameObject.Instantiate(template).GetComponent<FieldProbe>()!;

        // Awake has run inside Instantiate, while Start waits for the next frame.
        Assert.Equal((1, 0), (a.awakes, a.starts));
        content.Host.AdvanceFrames(1);
        Assert.Equal((1, 1), (a.awakes, a.starts));

        // Changes one copy's list and nested object. A shallow copy would leak the 6 and the "b"
        // into the other copy or the template.
        a.numbers!.Add(6);
        a.stats.tags.Add("b");
        a.range.max = 5;
        var t = template.GetComponent<FieldProbe>()!;
        Assert.Equal([4, 5], b.numbers!);
        Assert.Equal([4, 5], t.numbers!);
        Assert.Equal(["a"], b.stats.tags);
        Assert.NotSame(a.stats, t.stats);
        Assert.Equal(0, t.awakes);
        Assert.True(template.IsTemplate);
    }

    /// <summary>
    /// The template's own position is (1, 2, 3) and the parent sits at x = 10. Without
    /// worldPositionStays those numbers become the local position, so the world x is 11; with it
    /// the world position is kept and the local x is 1 - 10 = -9.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 2, 3)]
    [InlineData(true, -9, 2, 3)]
    public void InstantiateUnderParentKeepsLocalOrWorldPlacement(bool worldPositionStays, float x, float y, float z)
    {
        var parent = new GameObject("Parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);

        var copy = GameObject.Instantiate(Resources.Load<GameObject>("Cannon")!, parent.transform, worldPositionStays);

        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(new Vector3(x, y, z), copy.transform.localPosition);
        Assert.True(copy.activeInHierarchy);
    }

    /// <summary>
    /// WakePlace records its position in Awake, so this catches placement that happens after
    /// waking. Under the parent, at x = 10 with scale 2, the world point (1, 2, 3) is local (-4.5,
    /// 1, 1.5), so passing the point on as a local position would fail.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_placed_at_a_world_position_is_there_when_it_wakes(bool underParent)
    {
        content.Write("Waker", """{ "name": "Waker", "components": [ { "type": "WakePlace" } ] }""");
        var parent = new GameObject("Parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var at = new Vector3(1, 2, 3);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        var copy = GameObject.Instantiate(Resources.Load<GameObject>("Waker")!, at, turn, underParent ? parent.transform : null);

        var woke = copy.GetComponent<WakePlace>()!;
        Assert.True(Vector3.Distance(at, woke.position) < 1e-5f, $"woke at {woke.position}");
        // A quaternion and its negative are the same turn, so the absolute dot product is
        // compared; 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, woke.rotation)) > 0.99999f);
        Assert.True(Vector3.Distance(at, copy.transform.position) < 1e-5f);
        // Only position and rotation are converted to world terms. The local scale stays 1, so
        // under the parent the copy is twice as large in the world.
        Assert.Equal(Vector3.One, copy.transform.localScale);
    }

    /// <summary>
    /// The child's world x is 10 + 1 = 11. A copy made without a parent argument must keep that,
    /// not the local 1.
    /// </summary>
    [Fact]
    public void CopyOfChildStartsAtOriginalsWorldPlacement()
    {
        var parent = new GameObject("Parent");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(1, 0, 0);

        Assert.Equal(new Vector3(11, 0, 0), GameObject.Instantiate(child).transform.position);
    }

    [Fact]
    public void DataAssetReadsFieldsAndMissingFilesGiveNull()
    {
        var s = Resources.Load<ProbeSettings>("Settings")!;

        // The file writes mode as the number 1, which is Run, while Cannon writes a name; both
        // forms are accepted.
        Assert.Equal((-9.8f, ProbeMode.Run, "Settings"), (s.gravity, s.mode, s.resourcePath));
        Assert.Equal([1, 2, 3], s.levels);
        // A missing resource is an ordinary result, null, for assets and trees alike, whereas
        // LoadScene throws.
        Assert.Null(Resources.Load<ProbeSettings>("Nothing"));
        Assert.Null(Resources.Load<GameObject>("Nothing"));
    }

    [Fact]
    public void MissingSceneIsAnError()
    {
        var e = Assert.Throws<ContentException>(() => content.Host.LoadScene("Nope"));
        // The file is reported under the prefix content/, not by its temporary path on disk.
        Assert.Equal(("content/Nope.json", "scene not found"), (e.File, e.Problem));
    }

    /// <summary>
    /// Each row holds one fault, the JSON path expected for it and a part of the message. 1e39 is
    /// finite as a double but beyond the float limit of about 3.4e38, so the check must use the
    /// field's own range; 1e400 overflows a double as well. The trailing comma fails in the parser,
    /// before there is any path to report, so its path is null, and byte 45 is the closing brace
    /// after it, counted from one.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "components": [ { "type": "Nope" } ] }""", "$.components[0].type", "unknown component type \"Nope\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "FieldProbe", "fields": { "sped": 1 } } ] }""", "$.components[0].fields.sped", "FieldProbe has no field \"sped\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "FieldProbe", "fields": { "callback": 1 } } ] }""", "$.components[0].fields.callback", "content cannot set")]
    [InlineData("""{ "name": "A", "children": [ {"name": "B"}, { "name": "C", "components": [ { "type": "FieldProbe", "fields": { "speed": "fast" } } ] } ] }""", "$.children[1].components[0].fields.speed", "expected a number, got a string")]
    [InlineData("""{ "name": "A", "components": [ { "type": "FieldProbe", "fields": { "count": 1.5 } } ] }""", "$.components[0].fields.count", "expected a whole number, got 1.5")]
    [InlineData("""{ "name": "A", "components": [ { "type": "FieldProbe", "fields": { "mode": "Fly" } } ] }""", "$.components[0].fields.mode", "\"Fly\" is not a ProbeMode")]
    [InlineData("""{ "name": "A", "components": [ { "type": "FieldProbe", "fields": { "v3": [1, 2] } } ] }""", "$.components[0].fields.v3", "expected 3 numbers, got 2")]
    [InlineData("""{ "name": "A", "components": [ { "type": "FieldProbe", "fields": { "points": [null, { "ref": "A/B/C" }] } } ] }""", "$.components[0].fields.points[1]", "no object at path A/B/C")]
    [InlineData("""{ "name": "A", "components": [ { "type": "FieldProbe", "fields": { "peer": { "ref": "A/B" } } } ], "children": [ { "name": "B" } ] }""", "$.components[0].fields.peer", "object \"A/B\" has no FieldProbe component")]
    [InlineData("""{ "name": "A", "components": [ { "type": "FieldProbe", "fields": { "settings": { "resource": "Missing" } } } ] }""", "$.components[0].fields.settings", "no ProbeSettings resource at \"Missing\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "FieldProbe", "fields": { "speed": 1e39 } } ] }""", "$.components[0].fields.speed", "expected a finite number, got 1E+39")]
    [InlineData("""{ "name": "A", "components": [ { "type": "FieldProbe", "fields": { "speed": -1e39 } } ] }""", "$.components[0].fields.speed", "expected a finite number")]
    [InlineData("""{ "name": "A", "components": [ { "type": "FieldProbe", "fields": { "precise": 1e400 } } ] }""", "$.components[0].fields.precise", "expected a finite number")]
    [InlineData("""{ "name": "A", "components": [ { "type": "FieldProbe", "fields": { "v3": [1, 1e39, 3] } } ] }""", "$.components[0].fields.v3[1]", "expected a finite number")]
    [InlineData("""{ "name": "A", "transform": { "scale": [1, 1, 1e39] } }""", "$.transform.scale[2]", "expected a finite number")]
    [InlineData("""{ "name": "A", "colour": 1 }""", "$.colour", "unknown key \"colour\"")]
    [InlineData("""{ "name": "A", "transform": { "positon": [1, 2, 3] } }""", "$.transform.positon", "unknown key \"positon\"")]
    [InlineData("""{ "name": "A", "components": [ { "type": "FieldProbe", "feilds": { "count": 1 } } ] }""", "$.components[0].feilds", "unknown key \"feilds\"")]
    [InlineData("""{ "layer": 1 }""", "$", "needs a \"name\"")]
    [InlineData("""{ "name": "A", "children": [ { "name": "B", } ] }""", null, "malformed JSON at line 1, byte 45")]
    public void BadTemplatesNameFileAndPath(string json, string? jsonPath, string problem)
    {
        content.Write("Bad", json);

        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Bad"));

        Assert.Equal("content/Bad.json", e.File);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void DuplicateSiblingNamesResolveToTheFirst()
    {
        // The layers tell the two children named B apart: 1 is the first, 2 the second.
        content.Write("Dup", """{ "name": "A", "components": [ { "type": "FieldProbe", "fields": { "other": { "ref": "A/B" } } } ], "children": [ { "name": "B", "layer": 1 }, { "name": "B", "layer": 2 } ] }""");

        Assert.Equal(1, Resources.Load<GameObject>("Dup")!.GetComponent<FieldProbe>()!.other!.layer);
    }

    [Fact]
    public void DataAssetsRejectObjectReferences()
    {
        // The anchor field exists and is a Transform, so the fault lies in the reference alone: a
        // name path needs a root to start from, which an asset lacks.
        content.Write("BadSettings", """{ "levels": [1], "anchor": { "ref": "A" } }""");

        var e = Assert.Throws<ContentException>(() => Resources.Load<ProbeSettings>("BadSettings"));

        Assert.Equal(("content/BadSettings.json", "$.anchor", "references to objects need an object tree"), (e.File, e.JsonPath, e.Problem));
    }

    [Fact]
    public void UnknownKeyOfASceneIsAnError()
    {
        // The objects key is valid and only the extra object key is wrong, so the empty root list
        // at the end shows that a failed load leaves no half-built scene.
        content.Write("BadScene", """{ "objects": [ { "name": "A" } ], "object": [] }""");

        var e = Assert.Throws<ContentException>(() => content.Host.LoadScene("BadScene"));

        Assert.Equal(("content/BadScene.json", "$.object"), (e.File, e.JsonPath));
        Assert.Contains("unknown key \"object\"", e.Problem, StringComparison.Ordinal);
        Assert.Empty(content.Host.Scenes.Roots);
    }

    /// <summary>
    /// The first two paths climb out of the folder, the second by way of a subfolder that need not
    /// exist. The third is rooted, and Path.Combine would drop a content root put in front of it.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Prefab/../../outside")]
    [InlineData("/etc/hostname")]
    public void ResourcePathsThatLeaveTheContentFolderAreRefused(string path)
    {
        // A file that would be found if the path were followed.
        var sibling = Path.Combine(Path.GetDirectoryName(content.Root)!, "outside.json");
        // This file lies beside the content folder, where the fixture's Dispose does not reach,
        // hence the finally block.
        File.WriteAllText(sibling, """{ "name": "Outside" }""");
        try
        {
            var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>(path));
            // The refused path is reported as it was asked for, unresolved:
            // content/../outside.json for the first row.
            Assert.Equal(("content/" + path + ".json", "the resource path leaves the content folder"), (e.File, e.Problem));
        }
        finally
        {
            File.Delete(sibling);
        }
    }

    [Fact]
    public void AFolderBesideContentWhoseNameStartsTheSameIsOutsideIt()
    {
        // A root X and a folder X-twin share a prefix, so a plain StartsWith on the root would
        // accept X-twin/T. The check has to respect the end of the folder name.
        var twin = content.Root + "-twin";
        Directory.CreateDirectory(twin);
        try
        {
            File.WriteAllText(Path.Combine(twin, "T.json"), """{ "name": "T" }""");
            var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("../" + Path.GetFileName(twin) + "/T"));
            Assert.Equal("the resource path leaves the content folder", e.Problem);
        }
        finally
        {
            Directory.Delete(twin, recursive: true);
        }
    }

    [Fact]
    public void CopiesKeepWhichObjectsOfTheTreeAreSwitchedOff()
    {
        // The live tree starts with the first Barrel off and the second on. The calls reverse both
        // and switch off Muzzle and the root, so the expected states differ from the template's
        // and can come only from the live tree.
        var live = GameObject.Instantiate(Resources.Load<GameObject>("Cannon")!);
        live.transform.GetChild(1).gameObject.SetActive(false);
        live.transform.GetChild(0).gameObject.SetActive(true);
        live.transform.GetChild(0).GetChild(0).gameObject.SetActive(false);
        live.SetActive(false);

        var copy = GameObject.Instantiate(live);

        Assert.False(copy.activeSelf);
        // The live probe woke when it was made, so zero shows two things: the inactive copy has
        // not woken, and the counter was not copied.
        Assert.Equal(0, copy.GetComponent<FieldProbe>()!.awakes);
        Assert.Equal(
            [true, false, false],
            new[] { copy.transform.GetChild(0), copy.transform.GetChild(0).GetChild(0), copy.transform.GetChild(1) }.Select(t => t.gameObject.activeSelf));
        // From a template, too: its switched-off barrel stays off in every copy.
        Assert.False(GameObject.Instantiate(Resources.Load<GameObject>("Cannon")!).transform.GetChild(0).gameObject.activeSelf);
    }
}
