/*
 * Tests SceneSingleton, whose static Inst refers to the instance that woke last. One test follows
 * Inst of a private Probe through waking and three ways of ending; the other loads the launch
 * scene with two more screens and compares Inst of the game's singleton classes, found by
 * reflection, with the instance in the scene. Inst is static and could outlive a test, so the
 * first test also checks that a new host starts with none.
 */
using System.Reflection;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Services;
using PixelSiege.Game.UI;

namespace PixelSiege.Game.Tests.Services;

[Collection(GameStatics.Name)]
public class SceneSingletonTests
{
    private const float Frame = 1f / 60f;

    public enum Ending { Destroyed, Released, NewHost }

    [Theory]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.Released)]
    [InlineData(Ending.NewHost)]
    public void The_instance_that_woke_last_is_the_one_until_it_goes_and_no_earlier_one_comes_back(Ending ending)
    {
        // Not a using declaration, because the NewHost case disposes this host and assigns
        // another; the finally block disposes whichever is current.
        var t = new GameTestHost();
        try
        {
            var sleeping = new GameObject("off");
            sleeping.SetActive(false);
            // Added to an inactive object, the probe does not wake, so Inst stays null until
            // SetActive(true) near the end.
            var late = sleeping.AddComponent<Probe>();
            Assert.Null(Probe.Inst);

            var first = new GameObject("first").AddComponent<Probe>();
            var second = new GameObject("second").AddComponent<Probe>();
            Assert.Same(second, Probe.Inst);

            switch (ending)
            {
                case Ending.Destroyed:
                    GameObject.Destroy(second.gameObject);
                    // The destroy waits for the end of the frame, and so does the going.
                    Assert.Same(second, Probe.Inst);
                    t.Host.Frame(Frame);
                    break;
                case Ending.Released:
                    second.Let();
                    break;
                case Ending.NewHost:
                    t.Dispose();
                    t = new GameTestHost();
                    break;
            }
            Assert.Null(Probe.Inst);
            Assert.True(first.IsAlive);

            // One that wakes later becomes the one.
            if (ending == Ending.NewHost) return;
            sleeping.SetActive(true);
            Assert.Same(late, Probe.Inst);
        }
        finally
        {
            t.Dispose();
        }
    }

    [Fact]
    public void Every_scene_singleton_of_the_game_is_its_Inst_once_the_game_scene_and_its_screens_are_up()
    {
        using var t = new GameTestHost().WithCanvas();
        t.Host.LoadScene("Game/Scenes/Launch");
        t.Host.AdvanceFrames(3);
        SettingsPanel.Open();
        // Made last: on its first frame it closes the HUD.
        GameResult.Create(true);

        var live = new List<Behaviour>();
        foreach (var root in t.Host.Scenes.Roots) root.GetComponentsInChildren(true, live);
        var singletons = typeof(SceneSingleton<>).Assembly.GetTypes()
            .Where(type => type.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(SceneSingleton<>))
            .ToList();
        // Without this the loop would pass with nothing to check if the filter stopped matching.
        Assert.NotEmpty(singletons);
        foreach (var type in singletons)
        {
            var instances = live.Where(b => b.GetType() == type && b.IsAlive).ToList();
            var found = Assert.Single(instances);
            // Inst is a static property declared on the base class, and reflection returns
            // inherited statics only with FlattenHierarchy.
            var inst = type.GetProperty("Inst", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!.GetValue(null);
            Assert.True(ReferenceEquals(found, inst), $"{type.Name}.Inst is not the {type.Name} in the scene (does its Awake call base.Awake()?)");
        }
    }

    /// <summary>
    /// Opens up Release, which the test cannot call from outside the class.
    /// </summary>
    private sealed class Probe : SceneSingleton<Probe>
    {
        public void Let() => Release();
    }
}
