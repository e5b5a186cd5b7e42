/*
 * Enemy sets Hp when it builds a figure from pooled cubes; Hit lowers it and either starts a short
 * glow or ends the cube through Dead, which hands it back to Enemy.
 */
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Game.Flow;
using PixelSiege.Game.UI;

namespace PixelSiege.Game.Play;

/// <summary>One cube of the enemy: hit points, a short hurt glow, and its end.</summary>
public sealed class Cube : Behaviour
{
    public const string EmissionKeyword = "_EMISSION";

    [NonSerializedField] public MeshRenderer? meshRenderer;
    [NonSerializedField] public int Hp = 1;
    [NonSerializedField] public bool IsHitEffect;

    private Action closeHitEffect = null!;

    protected override void Awake()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        closeHitEffect = CloseHitEffect;
    }

    public void Hit()
    {
        Hp -= 1;
        if (Hp <= 0) Dead();
        else HurtEffect();
    }

    public void Dead()
    {
        // Turned off before the cube is pooled, or its next use would begin lit.
        CloseHitEffect();
        MoneyEffect.AddCoin(transform, 1, 0.5f);
        Enemy.CubeDead(this);
    }

    public void HurtEffect()
    {
        if (IsHitEffect) return;
        IsHitEffect = true;
        meshRenderer?.material?.EnableKeyword(EmissionKeyword);
        DelayDoSomeThing.DoThing(0.15f, closeHitEffect);
    }

    public void CloseHitEffect()
    {
        // Both the delayed call and Dead come here; the flag makes a call do nothing when no glow
        // is showing.
        if (!IsHitEffect) return;
        meshRenderer?.material?.DisableKeyword(EmissionKeyword);
        IsHitEffect = false;
    }
}
