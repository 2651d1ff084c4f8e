/*
 * Follows a cast from the pour to its return home: the liquid rising in the tray, the flip, the
 * demolded key and the level end screen. Each test drives the full scene through its own
 * LiquidTable, where Begin and MixAndPour lead to TrayPouring and the pour ends in PickOrnament.
 * Tests that go further bypass the pickers and change to MoveBase by hand. DryBase follows, and
 * the flip and the level end screen play during it until a press sends the key home. Several tests
 * check frame by frame, comparing positions or the world boxes from WorldBox.
 */
using System.Numerics;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Resin;
using Keysmith.Showcase;

namespace Keysmith.Tests.Resin;

public class TrayPourControllerTests
{
    /// <summary>
    /// Compares angles on the circle, so 0 and 360 count as equal. Adding 540 makes the first
    /// remainder positive before the second modulo: 0 against 359.99 gives -359.99, then 180.01,
    /// then 0.01, within the 0.05 degrees allowed.
    /// </summary>
    static void AssertEuler(Vector3 expected, Vector3 actual)
    {
        for (int i = 0; i < 3; i++)
        {
            float d = MathF.Abs(((expected[i] - actual[i]) % 360f + 540f) % 360f - 180f);
            Assert.True(d < 0.05f, $"expected {expected}, got {actual}");
        }
    }

    [Fact]
    public void Two_keys_in_a_row_pour_into_their_own_trays_at_rest_and_the_cup_comes_back_each_time()
    {
        // One table serves both trays, because the test is about what the first cast leaves behind
        // for the second.
        using var table = new LiquidTable();
        var p = table.Pour;
        foreach (var tray in new[] { TrayType.Escape, TrayType.Spacebar })
        {
            table.Begin(tray);
            Assert.Equal(p.cup.Position, table.Scene.FindObjectOfType<TrayPourController>(true).cup.Position);
            AssertEuler(TrayPourController.CupRestEuler, p.cup.LocalEulerAngles);
            table.MixAndPour();
            float start = table.Host.Time.TimeSinceStart;
            Assert.True(table.Host.Until(() => LiquidTable.State == GameState.PickOrnament, 8f));
            // MixAndPour returns once TrayPouring has begun, so this range bounds the pour alone,
            // without the mixing.
            Assert.InRange(table.Host.Time.TimeSinceStart - start, 6.1f, 6.35f);

            Assert.Equal("Tray " + tray, p.tray.Name);
            AssertEuler(TrayPourController.TrayRestEuler, p.tray.LocalEulerAngles);
            Assert.Equal(p.targetPos, p.tray.Position);
            Assert.Same(p.tray.GetChild(1), TrayPourController.ornamentPos);
            Assert.NotNull(p.tray.GameObject.GetComponentInChildren<Keysmith.Engine.Physics.Collider>(true));
            Assert.True(p.cup.Position.Y > p.targetPos.Y + 29f, "the cup was not lifted away");
            // The poured liquid has reached the mold (the flow stops a step short of its end).
            Assert.True(Vector3.Distance(p.fluid.Position, p.nextPos.Position) < 1.2f);

            // Flip it, so the next key must put its tray back to rest.
            Flip(table);
        }
    }

    /// <summary>
    /// Plays the rest of a cast, with no ornament and a plain red base, up to the next key. The tap
    /// comes only after the background is fully opaque and a further 2.5 s have passed. Either
    /// PickKey or RemoveKeys is accepted as the stage that follows.
    /// </summary>
    static void Flip(LiquidTable table)
    {
        OrnamentSelector.selectedOrnament = null;
        BaseTextureSelector.selectedTexture = new Texture2D(2, 2, Color.Red, "base");
        GameManager.ChangeGameState(GameState.MoveBase);
        Assert.True(table.Host.Until(() => LiquidTable.State == GameState.DryBase, 4f));
        Assert.True(table.Host.Until(() => ScreenSpaceBG.instance.background.Alpha >= 1f, 8f));
        table.Host.StepSeconds(2.5f);
        table.Tap();
        Assert.True(table.Host.Until(() => LiquidTable.State is GameState.PickKey or GameState.RemoveKeys, 5f));
    }

    [Fact]
    public void The_flip_turns_over_in_0_7_s_and_demolds_the_key_under_the_tray_at_cast_size()
    {
        using var table = new LiquidTable();
        var key = table.Begin(TrayType.Enter);
        table.MixAndPour(2);
        Assert.True(table.Host.Until(() => LiquidTable.State == GameState.PickOrnament, 8f));
        var p = table.Pour;
        var ornament = table.Scene.CreateObject("Star");
        OrnamentSelector.selectedOrnament = ornament;
        BaseTextureSelector.selectedTexture = new Texture2D(2, 2, Color.Blue, "base");

        GameManager.ChangeGameState(GameState.MoveBase);
        Assert.True(table.Host.Until(() => LiquidTable.State == GameState.DryBase, 4f));
        Assert.False(ornament.ActiveSelf);
        table.Host.StepSeconds(0.7f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.99999 allows an error of about half a degree.
        float off = MathF.Abs(Quaternion.Dot(p.tray.LocalRotation, Rotation.Euler(180, 90, 0)));
        Assert.True(off > 0.99999f, $"tray at {p.tray.LocalEulerAngles}, not turned over");
        float risen = p.tray.Position.Y;
        table.Host.StepSeconds(0.3f);
        Assert.True(p.tray.Position.Y > risen, "the rise should go on after the flip is complete");
        table.Host.Step();

        // About a second into DryBase the key is enlarged and two units below the tray, and the
        // ornament that was hidden when the flip began is back.
        Assert.Equal(2.75f * Vector3.One, key.LocalScale);
        var under = p.tray.Position - 2f * Vector3.UnitY;
        Assert.True(Vector3.Distance(under, key.Position) < 0.01f);
        Assert.True(ornament.ActiveSelf);
        Assert.Equal(FluidColor.selectedColor.r, key.GetComponent<MeshRenderer>().Material.Color.r);
    }

    /// <summary>Casts an Escape key and runs the flip until the level end screen takes input.</summary>
    static (Transform key, ScreenSpaceBG screen) CastAndShow(LiquidTable table)
    {
        var key = table.Begin(TrayType.Escape);
        table.MixAndPour();
        Assert.True(table.Host.Until(() => LiquidTable.State == GameState.PickOrnament, 8f));
        GameManager.ChangeGameState(GameState.MoveBase);
        var screen = ScreenSpaceBG.instance;
        // Interactable turns true before the key has finished being presented, so callers that
        // need the key at rest wait a further 1.2 s.
        Assert.True(table.Host.Until(() => screen.background.Interactable, 10f));
        return (key, screen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_press_that_closes_the_level_end_screen_always_sends_the_key_home_once(bool onContinue)
    {
        using var table = new LiquidTable();
        var (key, screen) = CastAndShow(table);
        table.Host.StepSeconds(1.2f);
        // Once presented, the key hangs 55 units above its place on the board, and the stage stays
        // DryBase until a press.
        Assert.Equal(KeyCapSelector.actualStartPos + 55f * Vector3.UnitY, key.Position);
        Assert.Equal(GameState.DryBase, LiquidTable.State);

        var continueButton = screen.premiumButtons.GetComponentInChildren<Keysmith.Engine.UI.Button>(true);
        // The two cases close the screen by different routes, the button and a press on the open
        // screen. A button press that also counted as a screen press would log Finish Key twice.
        if (onContinue) table.Host.Tap(continueButton.GameObject);
        else table.Tap();
        Assert.True(table.Host.Until(() => LiquidTable.State is GameState.PickKey or GameState.RemoveKeys, 5f));
        Assert.Single(table.Analytics.Events, e => e.Name == "Finish Key");
        Assert.Equal(Vector3.One, key.LocalScale);
    }

    [Fact]
    public void The_picture_button_at_the_level_end_saves_and_a_press_beside_it_still_continues()
    {
        using var table = new LiquidTable();
        var (_, screen) = CastAndShow(table);
        table.Host.StepSeconds(1.2f);
        var picture = screen.premiumButtons.GetComponentsInChildren<Keysmith.Engine.UI.Button>(true).Single(b => b.Name == "Save a picture");
        int saved = 0;
        // A counter takes the place of the saving, so the test sees how often the button acts
        // without producing a picture.
        table.Scene.FindObjectOfType<Keysmith.UI.PauseMenu>(true).savePicture = () => saved++;
        Assert.StartsWith("Resin on ", screen.line.Text);
        table.Host.Tap(picture.GameObject);
        // Two seconds give a wrongly started exit time to show in the stage, the screen or the
        // event log.
        table.Host.StepSeconds(2f);
        Assert.Equal(1, saved);
        Assert.Equal(GameState.DryBase, LiquidTable.State);
        Assert.True(screen.background.Interactable);
        Assert.DoesNotContain(table.Analytics.Events, e => e.Name == "Finish Key");

        table.Tap();
        Assert.True(table.Host.Until(() => LiquidTable.State is GameState.PickKey or GameState.RemoveKeys, 5f));
        Assert.Single(table.Analytics.Events, e => e.Name == "Finish Key");
    }

    [Fact]
    public void Continue_pressed_while_the_key_is_still_presented_lands_it_home_for_good()
    {
        using var table = new LiquidTable();
        // The screen takes input before the presentation and the lift over the board are over.
        var (key, screen) = CastAndShow(table);
        // Half a second is well short of the 1.2 s other tests allow for the presentation, so
        // Continue arrives in the middle of it.
        table.Host.StepSeconds(0.5f);
        screen.ButtonClickPremium();
        // The flight home is smooth: nothing else moves the key or the camera while it flies.
        var cam = table.Scene.MainCamera.Transform;
        Vector3 lastKey = key.Position, lastCam = cam.Position;
        float jump = 0f;
        for (int i = 0; i < 180; i++)
        {
            table.Host.Step();
            // Keeps the largest distance that the key or the camera covers in a single frame. Two
            // movements competing for the key would show up here as a leap, even if it ended in
            // the right place.
            jump = MathF.Max(jump, MathF.Max(Vector3.Distance(lastKey, key.Position), Vector3.Distance(lastCam, cam.Position)));
            (lastKey, lastCam) = (key.Position, cam.Position);
        }
        Assert.True(jump < 5f, $"the key or the camera jumped {jump} units in one frame on the way home");
        Assert.True(LiquidTable.State is GameState.PickKey or GameState.RemoveKeys);
        Assert.Equal(KeyCapSelector.actualStartPos, key.Position);
        Assert.Single(table.Analytics.Events, e => e.Name == "Finish Key");
    }

    [Theory]
    [InlineData(TrayType.Escape)]
    [InlineData(TrayType.Tab)]
    [InlineData(TrayType.Spacebar)]
    public void The_poured_liquid_rises_inside_the_cavity_and_ends_full(TrayType tray)
    {
        using var table = new LiquidTable();
        var p = table.Pour;
        table.Begin(tray);
        table.MixAndPour();
        var shape = Keysmith.Content.LiquidSetup.ShapeOf(tray);
        // Halved because the vertex positions below are measured outwards from the middle of the
        // cavity.
        var foot = Keysmith.Content.Meshes.TrayMeshes.Foot(shape) / 2f;
        float floor = Keysmith.Content.Meshes.TrayMeshes.CavityMiddle - Keysmith.Content.Meshes.TrayMeshes.CavityHeight / 2f;
        float height = Keysmith.Content.Meshes.TrayMeshes.CavityHeight;
        // The mesh is fetched once and its vertices are read again on later frames, so the rise
        // has to reshape this same mesh.
        var mesh = p.fluid.GetComponent<MeshRenderer>().Mesh;
        float lastTop = float.MinValue;
        int seen = 0;
        for (int f = 0; f < 600 && LiquidTable.State != GameState.PickOrnament; f++)
        {
            table.Host.Step();
            // Frames before the liquid shows or has a level are skipped; the count in `seen`
            // guards against a loop that checked nothing.
            if (!p.fluid.GameObject.ActiveInHierarchy || p.FillLevel <= 0f) continue;
            seen++;
            float top = float.MinValue;
            foreach (var v in mesh.Vertices)
            {
                // In the tray's own frame: long side along x, the cavity's floor at `floor`.
                var l = p.tray.InverseTransformPoint(p.fluid.TransformPoint(v));
                // Height as a share of the cavity, 0 at the floor and 1 at the top. The room
                // between the walls depends on it, so Profile is asked for the limit at this
                // vertex's own height.
                float u = (l.Y - floor) / height;
                Assert.InRange(u, -0.01f, 1.01f);
                Assert.True(MathF.Abs(l.X) <= Keysmith.Content.Meshes.TrayMeshes.Profile(foot.X, u) + 0.02f, $"{tray}: liquid out of the cavity's side at level {p.FillLevel:0.00}");
                Assert.True(MathF.Abs(l.Z) <= Keysmith.Content.Meshes.TrayMeshes.Profile(foot.Y, u) + 0.02f, $"{tray}: liquid out of the cavity's end at level {p.FillLevel:0.00}");
                top = MathF.Max(top, l.Y);
            }
            Assert.True(top >= lastTop - 1e-3f, "the surface sank while pouring");
            lastTop = top;
        }
        Assert.Equal(GameState.PickOrnament, LiquidTable.State);
        Assert.True(seen > 30, "the rise was never seen");
        Assert.Equal(1f, p.FillLevel);
        Assert.True(lastTop > floor + height * 0.9f, "the cavity was not filled");
    }

    [Fact]
    public void The_base_stand_is_drawn_only_while_the_base_waits_on_it()
    {
        using var table = new LiquidTable();
        table.Begin(TrayType.Spacebar);
        table.MixAndPour();
        Assert.True(table.Host.Until(() => LiquidTable.State == GameState.PickOrnament, 8f));
        var stand = table.Scene.FindObjectOfType<BaseStand>(true).GameObject;
        var renderers = stand.GetComponentsInChildren<MeshRenderer>(true);
        Assert.NotEmpty(renderers);
        // The stand counts as drawn only if it is active along with its parents and at least one
        // renderer is on, so hiding it by either means satisfies the test.
        bool Drawn() => stand.ActiveInHierarchy && renderers.Any(r => r.Enabled);

        OrnamentSelector.selectedOrnament = null;
        BaseTextureSelector.selectedTexture = new Texture2D(2, 2, Color.Red, "base");
        GameManager.ChangeGameState(GameState.MoveBase);
        table.Host.Step();
        Assert.True(Drawn(), "the base has nothing to wait on");
        Assert.True(table.Host.Until(() => LiquidTable.State == GameState.DryBase, 4f));
        // Through the flip and the level end (where a picture may be saved) the empty stand stays out of sight.
        for (int f = 0; f < 600; f++)
        {
            table.Host.Step();
            Assert.False(Drawn(), $"the empty stand shows {f} frames into the flip");
        }
        // Nothing was pressed, so the stage has not moved on and the whole loop ran over the flip
        // and the level end.
        Assert.Equal(GameState.DryBase, LiquidTable.State);
    }

    [Theory]
    [InlineData(TrayType.Escape)]
    [InlineData(TrayType.Spacebar)]
    public void The_ornament_shows_only_inside_the_cast_through_the_flip_and_the_level_end(TrayType tray)
    {
        using var table = new LiquidTable();
        var key = table.Begin(tray);
        table.MixAndPour();
        Assert.True(table.Host.Until(() => LiquidTable.State == GameState.PickOrnament, 8f));

        // An ornament dropped into the mold, as the picker leaves it: out of its holder, at the tray's point.
        var ornament = table.Scene.Instantiate(KeyModel.instance.GetOrnament(1));
        ornament.Transform.GetChild(0).LocalScale = Vector3.One * 1.5f;
        ornament.Transform.Position = TrayPourController.ornamentPos.Position;
        OrnamentSelector.selectedOrnament = ornament;
        BaseTextureSelector.selectedTexture = new Texture2D(2, 2, Color.Red, "base");
        GameManager.ChangeGameState(GameState.MoveBase);
        Assert.True(table.Host.Until(() => LiquidTable.State == GameState.DryBase, 4f));

        var cast = key.GetComponent<BreakableKey>().meshRender;
        int shown = 0;
        float largest = 0f;
        for (int f = 0; f < 420; f++)
        {
            table.Host.Step();
            if (!ornament.ActiveInHierarchy) continue;
            shown++;
            var (lo, hi) = WorldBox(cast);
            foreach (var r in ornament.GetComponentsInChildren<MeshRenderer>())
            {
                var (a, b) = WorldBox(r);
                // Min(a, lo) equals lo only if a is no lower than lo on all three axes, and Max
                // does the same for the upper corner. With lo.X = -1, a.X = -0.5 leaves the
                // minimum at -1 and passes, while a.X = -1.2 changes it and fails.
                Assert.True(Vector3.Min(a, lo) == lo && Vector3.Max(b, hi) == hi, $"{tray}: the ornament sticks out of the cast {f} frames into the flip");
                // The ornament's size as a share of the cast on each axis: 0.5 in a cast of 1.5
                // gives 0.33. The largest axis counts, so a flat ornament is not taken for a
                // speck.
                var share = (b - a) / (hi - lo);
                largest = MathF.Max(largest, MathF.Max(share.X, MathF.Max(share.Y, share.Z)));
            }
        }
        Assert.True(shown > 60, "the ornament never came back with the cast");
        // Inside, yet big enough to read as the key's ornament.
        Assert.True(largest > 0.25f, $"{tray}: the ornament shrank to a speck ({largest:0.00} of the cast)");
    }

    /// <summary>
    /// From the flip to the presentation the cast only ever sits in its own cavity: it never cuts
    /// into the mold's walls, the lid, or down through the desk.
    /// </summary>
    [Theory]
    [InlineData(TrayType.Spacebar)]
    [InlineData(TrayType.Enter)]
    public void The_demolded_key_passes_through_nothing_solid(TrayType tray)
    {
        using var table = new LiquidTable();
        var key = table.Begin(tray);
        table.MixAndPour();
        Assert.True(table.Host.Until(() => LiquidTable.State == GameState.PickOrnament, 8f));
        OrnamentSelector.selectedOrnament = null;
        BaseTextureSelector.selectedTexture = new Texture2D(2, 2, Color.Red, "base");
        GameManager.ChangeGameState(GameState.MoveBase);
        Assert.True(table.Host.Until(() => LiquidTable.State == GameState.DryBase, 4f));

        var p = table.Pour;
        var cast = key.GetComponent<BreakableKey>().meshRender;
        var mold = p.tray.Find("Mold").GetComponent<MeshRenderer>();
        // The search also returns the mold's own renderer, which is passed over to reach the one
        // beneath it that bounds the cavity.
        var cavity = mold.GameObject.GetComponentsInChildren<MeshRenderer>().First(r => r != mold);
        var lids = p.trayLid.GameObject.GetComponentsInChildren<MeshRenderer>();
        const float Eps = 0.02f;
        // Boxes overlap only when they reach more than Eps into each other on all three axes, so
        // touching faces do not count. On x, 0 to 1 against 0.99 to 2 fails because 0.99 is not
        // below 0.98.
        static bool Overlap((Vector3 Lo, Vector3 Hi) a, (Vector3 Lo, Vector3 Hi) b) =>
            a.Lo.X < b.Hi.X - Eps && b.Lo.X < a.Hi.X - Eps && a.Lo.Y < b.Hi.Y - Eps && b.Lo.Y < a.Hi.Y - Eps && a.Lo.Z < b.Hi.Z - Eps && b.Lo.Z < a.Hi.Z - Eps;
        bool sat = false;
        for (int f = 0; f < 400; f++)
        {
            table.Host.Step();
            var k = WorldBox(cast);
            Assert.True(k.Lo.Y >= Keysmith.Content.WorkSpots.DeskTop - Eps, $"{tray}: the key sinks into the desk {f} frames into the flip ({k.Lo.Y})");
            // The desk check above comes first because it must hold even after the tray is gone;
            // the mold and the lid matter only while the tray is shown.
            if (!p.tray.GameObject.ActiveInHierarchy) continue;
            if (Overlap(k, WorldBox(mold)))
            {
                // In the mold only within its cavity, or leaving it through the opening, which faces down once turned over.
                var c = WorldBox(cavity);
                // The sides and the top are bounded but k.Lo.Y is not, because the key leaves
                // downwards through the opening.
                bool inside = k.Lo.X >= c.Lo.X - Eps && k.Hi.X <= c.Hi.X + Eps && k.Lo.Z >= c.Lo.Z - Eps && k.Hi.Z <= c.Hi.Z + Eps && k.Hi.Y <= c.Hi.Y + Eps;
                Assert.True(inside, $"{tray}: the key cuts into the mold {f} frames into the flip");
                sat = true;
            }
            foreach (var lid in lids)
                if (lid.GameObject.ActiveInHierarchy)
                    Assert.False(Overlap(k, WorldBox(lid)), $"{tray}: the key passes through the lid {f} frames into the flip");
        }
        // Without this check the test would also pass if the key had never been in the mold at
        // all.
        Assert.True(sat, "the key was never demolded from its cavity");
    }

    /// <summary>
    /// Builds the axis-aligned world box from the transformed vertices, so it stays tight when the
    /// object is turned. The corners start at opposite extremes so that the first vertex replaces
    /// both; a mesh without vertices would leave Lo above Hi.
    /// </summary>
    static (Vector3 Lo, Vector3 Hi) WorldBox(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorld;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var v in r.Mesh.Vertices)
        {
            var w = Vector3.Transform(v, m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }
}
