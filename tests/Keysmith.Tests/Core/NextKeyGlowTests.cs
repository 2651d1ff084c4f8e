/*
 * Checks the light that marks the next key on the overview: which key it picks, where it hangs,
 * how its alpha swings, and when it goes out. Start stores the key index before the journey scene
 * is built, then adds the glow with a halo sprite as its child and steps once. The tests then
 * drive the scene by steps and input.
 */
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine.Rendering;
using Keysmith.Tests.Journey;

namespace Keysmith.Tests.Core;

public sealed class NextKeyGlowTests
{
    static (JourneyFixture Fx, NextKeyGlow Glow, Vector3[] Homes) Start(int keyIndex)
    {
        var fx = new JourneyFixture(stored: s => s.SetInt("KeyIndex", keyIndex));
        // Copied before the glow exists, so any shift it caused would show against these
        // positions.
        var homes = fx.Keys.Select(k => k.Position).ToArray();
        var glow = fx.Scene.CreateObject("Next Key Glow").AddComponent<NextKeyGlow>();
        glow.halo = fx.Scene.CreateObject("Halo", glow.Transform).AddComponent<SpriteRenderer>();
        fx.Step();
        return (fx, glow, homes);
    }

    [Fact]
    public void A_soft_light_breathes_over_the_next_key_while_the_overview_waits()
    {
        var (fx, glow, homes) = Start(keyIndex: 4);
        // Each starts at the opposite end of the range, so the first sample replaces both.
        float low = 1f, high = 0f;
        for (int i = 0; i < 150; i++)
        {
            fx.Step();
            Assert.True(glow.halo.GameObject.ActiveInHierarchy);
            low = MathF.Min(low, glow.halo.Color.a);
            high = MathF.Max(high, glow.halo.Color.a);
        }
        Assert.Same(fx.Keys[4], glow.Lit);
        // Over that key, not beside it.
        Assert.Equal(homes[4].X, glow.halo.Transform.Position.X, 3);
        Assert.Equal(homes[4].Z, glow.halo.Transform.Position.Z, 3);
        Assert.True(glow.halo.Transform.Position.Y > homes[4].Y);
        // The wide 0.02 allows for steps that miss the exact turning point; the narrow 1e-4
        // outside the limit covers rounding only.
        Assert.InRange(low, glow.lowAlpha - 1e-4f, glow.lowAlpha + 0.02f);
        Assert.InRange(high, glow.highAlpha - 0.02f, glow.highAlpha + 1e-4f);
        // The keys themselves never move.
        Assert.Equal(homes, fx.Keys.Select(k => k.Position).ToArray());
    }

    [Fact]
    public void The_light_goes_out_when_the_key_is_taken_or_the_showcase_opens()
    {
        var (fx, glow, homes) = Start(keyIndex: 2);
        fx.StepSeconds(0.7f);
        fx.Press();
        Assert.Equal(GameState.MovingKey, fx.State);
        Assert.Null(glow.Lit);
        Assert.False(glow.halo.GameObject.ActiveSelf);
        fx.StepSeconds(1.1f);
        // The position recorded for the taken key must be its untouched home, so the glow may not
        // have nudged it.
        Assert.Equal(homes[2], KeyCapSelector.actualStartPos);

        (fx, glow, _) = Start(keyIndex: 0);
        fx.StepSeconds(0.5f);
        Assert.Same(fx.Keys[0], glow.Lit);
        fx.SecondaryTap();
        Assert.Equal(GameState.RemoveKeys, fx.State);
        Assert.False(glow.halo.GameObject.ActiveSelf);
    }
}
