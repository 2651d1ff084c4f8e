/*
 * Checks the dye-mixing stage in the running scene, from the three dyes on offer to the moment the
 * pour begins. Each test opens its own LiquidTable, whose disposal resets the static state of
 * GameManager and KeyCapSelector. The steps have an order: Begin enters the stage, PickColor tints
 * the liquid, readyToAdd must come true before the tap that lets the drops fall, and holding the
 * pointer once Stirring is set turns the spheres. Results are read from the controller, its sprite
 * colours and named material properties.
 */
using System.Numerics;
using Keysmith.Content;
using Keysmith.Core;
using Keysmith.Resin;

namespace Keysmith.Tests.Resin;

public class FluidColorTests
{
    [Fact]
    public void Every_offer_reads_the_palette_in_its_three_bands()
    {
        using var table = new LiquidTable();
        var dyes = LiquidSetup.Dyes;
        // The pick inside a band is random, so a single offer could pass by luck. Dyes 1, 2 and 4
        // are a valid offer, while dye 3 in the first slot fails.
        for (int i = 0; i < 30; i++)
        {
            table.Mixing.RandmoizeColors();
            var c = table.Mixing.colors;
            Assert.Contains(c[0], new[] { dyes[0], dyes[1] });
            Assert.Contains(c[1], new[] { dyes[2], dyes[3] });
            Assert.Equal(dyes[4], c[2]);
            for (int b = 0; b < 3; b++) Assert.Equal(c[b], table.Mixing.colorImages[b].Color);
        }
    }

    [Fact]
    public void A_pick_tints_the_liquid_at_once_and_its_drops_fall_a_tenth_apart_into_the_cup()
    {
        using var table = new LiquidTable();
        table.Begin(TrayType.Escape);
        var m = table.Mixing;
        Assert.Equal(0.11f, m.fluidMat.GetFloat("_Trans"));

        m.PickColor(1);
        Assert.Equal(m.colors[1], FluidColor.selectedColor);
        Assert.Equal(m.colors[1], m.fluidMat.GetColor("_NextColor"));
        Assert.False(m.readyToAdd);
        // This pick comes while readyToAdd is still false and has to be ignored, so the selected
        // dye stays colors[1].
        m.PickColor(2);
        Assert.Equal(m.colors[1], FluidColor.selectedColor);

        Assert.True(table.Host.Until(() => m.readyToAdd, 1f));
        var drops = table.Scene.FindObjectsOfType<Droplet>(true).ToList();
        var released = new Dictionary<Droplet, float>();
        table.Tap();
        // Taking off one step logs a drop that the tap itself released at one FixedStep instead of
        // zero. The offset cancels out of the gaps compared below.
        float start = table.Host.Time.TimeSinceStart - table.Host.FixedStep;
        for (int f = 0; f < 240; f++)
        {
            // A drop counts as released once the dropper is no longer its parent. Looking before
            // the step catches drops the tap has already let go, and the key check keeps the first
            // time seen.
            foreach (var d in drops)
                if (!released.ContainsKey(d) && d.Transform.Parent != m.dropper) released[d] = table.Host.Time.TimeSinceStart - start;
            table.Host.Step();
        }

        Assert.Equal(drops.Count, released.Count);
        var times = m.droplings.Select(t => released[t.GetComponent<Droplet>()]).ToArray();
        for (int i = 1; i < times.Length; i++) Assert.InRange(times[i] - times[i - 1], 0.08f, 0.12f); // a tenth, to the frame
        var cup = table.Pour.cup.Position;
        foreach (var d in drops)
        {
            Assert.True(d.Landed, d.Name + " never reached the liquid");
            // Height is ignored, since only the distance from the cup's axis decides whether a
            // drop went in; the bound lies 0.2 inside the rim.
            var flat = new Vector2(d.LandedAt.X - cup.X, d.LandedAt.Z - cup.Z);
            Assert.True(flat.Length() < Keysmith.Content.Meshes.LiquidMeshes.CupRadius - 0.2f, d.Name + " missed the cup");
        }
    }

    /// <summary>The cup shows each drop's dye as it lands, a little, before any stir; the stir's own spread has not begun.</summary>
    [Fact]
    public void Drops_tint_the_cups_liquid_as_they_land_before_the_stir()
    {
        using var table = new LiquidTable();
        table.Begin(TrayType.Escape);
        var m = table.Mixing;
        var cup = m.cupVisuals.SharedMaterial;
        m.PickColor(0);
        Assert.Equal(m.colors[0], cup.GetColor("_NextColor"));
        Assert.True(table.Host.Until(() => m.readyToAdd, 1f));
        Assert.Equal(0f, cup.GetFloat("_Mix"));

        var drops = table.Scene.FindObjectsOfType<Droplet>(true).ToList();
        table.Tap();
        float firstTint = 0f;
        // The condition doubles as a probe: while firstTint is zero it reads the tint again on
        // later checks, so it keeps the first non-zero value seen after a landing.
        Assert.True(table.Host.Until(() =>
        {
            if (firstTint == 0f && drops.Any(d => d.Landed)) firstTint = cup.GetFloat("_Mix");
            return drops.All(d => d.Landed);
        }, 3f));
        table.Host.Step();
        Assert.InRange(firstTint, 0.001f, FluidColor.DropTint * 2f);
        Assert.InRange(cup.GetFloat("_Mix"), firstTint + 0.001f, FluidColor.DropTintMost);
        // m.Mix is the stir's progress and is separate from the _Mix value on the cup's material,
        // which the landing drops have just raised.
        Assert.Equal(0f, m.Mix);
    }

    /// <summary>A drop that lands leaves a spot where it fell, in the cup liquid's own space, that ages and widens; the newest drops take the oldest spots.</summary>
    [Fact]
    public void A_landed_drop_marks_its_spot_which_widens_over_its_first_second()
    {
        using var table = new LiquidTable();
        table.Begin(TrayType.Escape);
        var m = table.Mixing;
        var cup = m.cupVisuals.SharedMaterial;
        m.PickColor(0);
        Assert.True(table.Host.Until(() => m.readyToAdd, 1f));
        // A spot is packed into a colour: r and g hold its local x and z, b its age in seconds and
        // a its radius, so zero alpha means no spot.
        Assert.All(FluidColor.DropSpotNames, n => Assert.Equal(0f, cup.GetColor(n).a));

        var first = m.droplings[0].GetComponent<Droplet>();
        table.Tap();
        Assert.True(table.Host.Until(() => first.Landed, 3f));
        var spot = cup.GetColor(FluidColor.DropSpotNames[0]);
        var local = m.cupVisuals.Transform.InverseTransformPoint(first.LandedAt);
        Assert.Equal(local.X, spot.r, 3);
        Assert.Equal(local.Z, spot.g, 3);
        Assert.InRange(spot.b, 0f, 0.05f);
        Assert.True(spot.a > 0f, "a landed drop shows its spot");

        // Drops fall a tenth apart, so the fifth, which takes this spot, is still on its way.
        table.Host.StepSeconds(0.25f);
        var later = cup.GetColor(FluidColor.DropSpotNames[0]);
        Assert.Equal((spot.r, spot.g), (later.r, later.g));
        // After a quarter of a second the age must have grown by more than 0.2, which leaves 0.05
        // s for frame rounding.
        Assert.True(later.b > spot.b + 0.2f, $"the spot ages: {spot.b} then {later.b}");
        Assert.True(later.a > spot.a, $"the spot widens: {spot.a} then {later.a}");
        // Once all have landed the last four drops hold the spots, each where it fell.
        var drops = m.droplings.Select(t => t.GetComponent<Droplet>()).ToArray();
        Assert.True(table.Host.Until(() => drops.All(d => d.Landed), 3f));
        // The extra 0.1 s takes even the youngest spot past the spread time, so all the radii can
        // be compared with one final value.
        table.Host.StepSeconds(FluidColor.DropSpreadSeconds + 0.1f);
        var held = FluidColor.DropSpotNames.Select(n => cup.GetColor(n)).ToArray();
        foreach (var d in drops.TakeLast(FluidColor.DropSpots))
        {
            var p = m.cupVisuals.Transform.InverseTransformPoint(d.LandedAt);
            Assert.Contains(held, h => MathF.Abs(h.r - p.X) < 1e-3f && MathF.Abs(h.g - p.Z) < 1e-3f);
        }
        Assert.All(held, h => Assert.Equal(FluidColor.SpotRadius(FluidColor.DropSpreadSeconds), h.a, 4));
        Assert.True(FluidColor.SpotRadius(FluidColor.DropSpreadSeconds) > FluidColor.SpotRadius(0.3f) && FluidColor.SpotRadius(0.3f) > FluidColor.SpotRadius(0f));

        // The next key's liquid starts with no spots.
        GameManager.ChangeGameState(GameState.TrayPouring);
        GameManager.ChangeGameState(GameState.MakeLiquid);
        Assert.All(FluidColor.DropSpotNames, n => Assert.Equal(0f, cup.GetColor(n).a));
    }

    [Fact]
    public void Stirring_turns_the_spheres_in_turn_and_pours_once_the_last_has_started()
    {
        using var table = new LiquidTable();
        table.Begin(TrayType.Escape);
        var m = table.Mixing;
        m.PickColor(0);
        Assert.True(table.Host.Until(() => m.readyToAdd, 1f));
        table.Tap();
        Assert.True(table.Host.Until(() => m.Stirring, 4f));

        // Resting: nothing turns, the chain waits.
        table.Host.StepSeconds(0.5f);
        Assert.All(m.spriteRenderers, s => Assert.Equal(m.fluidMat.Color, s.Color));
        Assert.Equal(GameState.MakeLiquid, LiquidTable.State);

        var angle = m.mixer.LocalPosition;
        table.Host.Press(table.Middle);
        Assert.NotEqual(angle, m.mixer.LocalPosition);
        // The press has already run a frame, as the moved mixer shows, so the count starts at one.
        int frames = 1;
        while (LiquidTable.State == GameState.MakeLiquid && frames < 120) { table.Host.Step(); frames++; }
        Assert.Equal(GameState.TrayPouring, LiquidTable.State);
        // Five spheres a tenth apart: the last starts after about 0.4 s of holding.
        Assert.InRange(frames * table.Host.FixedStep, 0.38f, 0.55f);
        Assert.NotEqual(m.spriteRenderers[0].Color, m.spriteRenderers[^1].Color);
        Assert.False(m.mixer.GameObject.ActiveSelf);
        Assert.True(m.Mix > 0f);
        table.Host.Release();
        // The spread goes on with the pointer up, and Mix must reach exactly 1 within this time.
        table.Host.StepSeconds(2.2f);
        Assert.Equal(1f, m.Mix);
    }

    [Fact]
    public void On_the_second_key_each_sphere_keeps_the_last_dye_until_its_own_moment()
    {
        using var table = new LiquidTable();
        table.Begin(TrayType.Escape);
        var m = table.Mixing;
        table.MixAndPour(0);
        table.Host.StepSeconds(2.2f);
        var lastDye = m.colors[0];
        Assert.All(m.spriteRenderers, s => Assert.True(MathF.Abs(lastDye.r - s.Color.r) + MathF.Abs(lastDye.g - s.Color.g) + MathF.Abs(lastDye.b - s.Color.b) < 1e-3f));
        var before = m.spriteRenderers.Select(s => s.Color).ToArray();

        // The next key: entering the table leaves every sphere as it was; the gauge shows its empty sockets.
        table.Begin(TrayType.Tab);
        Assert.Equal(before, m.spriteRenderers.Select(s => s.Color));
        Assert.All(m.spriteRenderers, s => Assert.False(s.Enabled));
        Assert.All(m.gaugeSockets, s => Assert.True(s.Enabled));

        // The second dye has to differ from the first, or a sphere's change could not be seen.
        int pick = Array.FindIndex(m.colors, c => c != lastDye);
        m.PickColor(pick);
        Assert.True(table.Host.Until(() => m.readyToAdd, 1f));
        table.Tap();
        Assert.True(table.Host.Until(() => m.Stirring, 4f));
        table.Host.StepSeconds(0.5f);
        Assert.Equal(before, m.spriteRenderers.Select(s => s.Color));

        // Sphere k leaves the last dye k tenths after the first while the pointer stays down.
        var turned = new float?[m.spriteRenderers.Length];
        float now = 0f;
        // Steps frames on its own clock, `now`, and notes for each sphere the first frame on which
        // its colour differs from `before`. Frames run by Press itself are not counted; the
        // tolerances below have room for them.
        void StepUntil(Func<bool> done, float seconds)
        {
            for (float t = 0f; t < seconds && !done(); t += table.Host.FixedStep)
            {
                table.Host.Step();
                now += table.Host.FixedStep;
                for (int k = 0; k < turned.Length; k++)
                    if (turned[k] == null && m.spriteRenderers[k].Color != before[k]) turned[k] = now;
            }
        }
        table.Host.Press(table.Middle);
        StepUntil(() => turned[2] != null, 1f);
        // Lifted: the chain waits, the rest keep the last dye.
        table.Host.Release();
        // A condition that never holds makes this a plain half second of stepping with the pointer
        // up.
        StepUntil(() => false, 0.5f);
        Assert.Null(turned[3]);
        Assert.Equal(before[3], m.spriteRenderers[3].Color);
        float pressedAgain = now;
        table.Host.Press(table.Middle);
        StepUntil(() => turned[^1] != null, 1f);
        table.Host.Release();

        // For k = 2 the gap must lie between 0.16 and 0.24 s.
        for (int k = 1; k <= 2; k++)
            Assert.InRange(turned[k]!.Value - turned[0]!.Value, k * 0.1f - 0.04f, k * 0.1f + 0.04f);
        // Sphere 3 must follow within 0.05 s of the new press, less than a full tenth, so its wait
        // has to have run out while the pointer was up. Sphere 4 then comes about a tenth later
        // again.
        Assert.InRange(turned[3]!.Value - pressedAgain, 0f, 0.05f);
        Assert.InRange(turned[4]!.Value - turned[3]!.Value, 0.06f, 0.14f);
    }
}
