/*
 * Follows a cast key and its ornament through ReturnKey and checks, on the way and on arrival,
 * that they share one position while both shrink by a factor of 2.75.
 */
using System.Numerics;
using Keysmith.Core;
using Keysmith.Resin;
using Keysmith.Tests.Journey;

namespace Keysmith.Tests.Resin;

public class OrnamentHomeTests : Keysmith.Tests.Core.FreshStatics
{
    [Fact]
    public void A_cast_key_flies_home_with_its_ornament_both_shrinking_back_from_the_cast_size()
    {
        OrnamentSelector.selectedOrnament = null;
        var fx = new JourneyFixture("mppppp");
        fx.Step();
        fx.CarryNextKey();
        var key = fx.Keys[0];
        var home = KeyCapSelector.actualStartPos;
        key.LocalScale = Vector3.One * 2.75f;   // as the tray flip leaves it
        var ornament = fx.Scene.CreateObject("Heart(Clone)").Transform;
        ornament.Position = key.Position;
        OrnamentSelector.selectedOrnament = ornament.GameObject;

        fx.Selector.ReturnKey();
        fx.StepSeconds(0.5f);
        Assert.Equal(key.Position, ornament.Position);
        float f = ornament.LocalScale.X;
        // The ornament shrinks from 1 to 1 / 2.75 = 0.364, so a value from 0.464 to 0.9 shows it
        // well under way, neither unstarted nor finished.
        Assert.InRange(f, 1f / 2.75f + 0.1f, 0.9f);
        Assert.InRange(key.LocalScale.X, 1.1f, 2.6f);

        fx.SecondsUntil(() => fx.State != GameState.ReturnKey);
        Assert.Equal(home, key.Position);
        Assert.Equal(home, ornament.Position);
        Assert.Equal(Vector3.One, key.LocalScale);
        // The key must land on exactly 1, while the ornament's fraction is allowed a rounding
        // error.
        Assert.True(Vector3.Distance(Vector3.One / 2.75f, ornament.LocalScale) < 1e-5f);
        Assert.Equal(1, fx.KeyPart<CountingBreakable>(0).disabled);
    }
}
