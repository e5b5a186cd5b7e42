/*
 * Checks that each pooled effect appears at once, is parked when its time is up and is then handed
 * out again, and that creation yields null when the scene has no effect owner.
 */
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Play;
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Tests.Play;

[Collection(GameStatics.Name)]
public class EffectGroupTests
{
    private static readonly string[] KindNames = ["spark", "boom", "magma spark"];

    public static TheoryData<string> Kinds => new(KindNames);

    /// <summary>
    /// The last arm catches any other name, so a kind added to KindNames without its own arm would
    /// silently test the magma spark.
    /// </summary>
    private static GameObject? Create(string kind) => kind switch
    {
        "spark" => EffectGroup.CreateSpark(),
        "boom" => EffectGroup.CreateBoom(),
        _ => EffectGroup.CreateMagmaSpark(),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_effect_shows_at_once_returns_to_its_pool_after_its_time_and_is_used_again(string kind)
    {
        using var s = new PlayScene().WithEffects();
        // The recycle time goes on the templates before Go, so that the effects made from them
        // carry it.
        foreach (var template in new[] { s.Effects!.spark!, s.Effects.boom!, s.Effects.magmaSpark! })
            template.AddComponent<GameObjectRecycle>().RecycleTime = 0.5f;
        s.Go();

        var effect = Create(kind);
        Assert.NotNull(effect);
        Assert.True(effect.activeInHierarchy);
        s.Host.Advance(0.4f);
        Assert.True(effect.activeSelf);
        s.Host.Advance(0.2f);
        Assert.False(effect.activeSelf);

        // Getting the same object back shows that the pool reused it and did not make another.
        Assert.Same(effect, Create(kind));
        Assert.True(effect.activeSelf);
    }

    [Fact]
    public void Without_the_effect_owner_nothing_is_made()
    {
        using var s = new PlayScene().Go();
        Assert.All(KindNames, kind => Assert.Null(Create(kind)));
    }
}
