using System.Numerics;
using Keysmith.Core;
using Keysmith.Tests.Journey;

namespace Keysmith.Tests.Core;

public sealed class NextKeyGlowTests
{
    static (JourneyFixture Fx, NextKeyGlow Glow, Vector3[] Homes) Start(int keyIndex)
    {
        var fx = new JourneyFixture(stored: s => s.SetInt("KeyIndex", keyIndex));
        var homes = fx.Keys.Select(k => k.Position).ToArray();
        var glow = fx.Scene.CreateObject("Next Key Glow").AddComponent<NextKeyGlow>();
        fx.Step();
        return (fx, glow, homes);
    }

    [Fact]
    public void The_next_key_alone_rises_gently_while_the_overview_waits()
    {
        var (fx, glow, homes) = Start(keyIndex: 4);
        float highest = 0f;
        for (int i = 0; i < 150; i++)
        {
            fx.Step();
            highest = MathF.Max(highest, fx.Keys[4].Position.Y - homes[4].Y);
            Assert.True(fx.Keys[4].Position.Y >= homes[4].Y - 1e-6f);
            Assert.Equal(homes[4].X, fx.Keys[4].Position.X);
            Assert.Equal(homes[4].Z, fx.Keys[4].Position.Z);
        }
        Assert.InRange(highest, glow.lift * 0.9f, glow.lift + 1e-5f);
        for (int i = 0; i < fx.Keys.Count; i++)
            if (i != 4) Assert.Equal(homes[i], fx.Keys[i].Position);
    }

    [Fact]
    public void A_taken_key_is_home_again_before_the_carry_reads_its_place()
    {
        var (fx, _, homes) = Start(keyIndex: 2);
        var home = homes[2];
        fx.StepSeconds(0.7f);   // part way up
        Assert.True(fx.Keys[2].Position.Y > home.Y);

        fx.Press();
        Assert.Equal(GameState.MovingKey, fx.State);
        Assert.Equal(home, fx.Keys[2].Position);
        fx.StepSeconds(1.1f);
        Assert.Equal(home, KeyCapSelector.actualStartPos);
    }

    [Fact]
    public void Leaving_the_overview_for_the_showcase_sets_the_key_down()
    {
        var (fx, glow, homes) = Start(keyIndex: 0);
        var home = homes[0];
        fx.StepSeconds(0.9f);
        Assert.Same(fx.Keys[0], glow.Raised);

        fx.SecondaryTap();
        Assert.Equal(GameState.RemoveKeys, fx.State);
        Assert.Null(glow.Raised);
        Assert.Equal(home, fx.Keys[0].Position);
    }
}
