/*
 * Checks how a breakable key restores a stored resin look, takes a new cast, breaks into fragments
 * and comes home whole. Most tests fill the in-memory settings first, then call Build, which makes
 * the catalogue and the keys, loads the scene and steps it once, so a stored look is already
 * applied or refused when Build returns. A record sits under the key's name plus "_break". The
 * breaking tests build barer scenes by hand and drive Enable, Break, DoneBreaking and Disable in
 * that order. The static selected ornament outlives a scene, so the test that sets it must clear
 * it again.
 */
using System.Numerics;
using Keysmith.Engine;
using Keysmith.Engine.Physics;
using Keysmith.Resin;

namespace Keysmith.Tests.Resin;

public class BreakableKeyTests : Keysmith.Tests.Core.FreshStatics
{
    sealed class Fixture
    {
        public Scene Scene;
        public BreakableKey Key;
        public Material Resin, Authored;
        public Texture2D[] Textures;
        public GameObject[] Ornaments;
        /// <summary>
        /// With several keys this is the group of the last one built, while Key is the first: Build
        /// overwrites the one and fills the other only when it is null.
        /// </summary>
        public GameObject Fragments;
    }

    /// <summary>A resin key named Enter with a base, one fragment, and a catalogue of two textures and two ornaments.</summary>
    static Fixture Build(SceneServices services, int keys = 1, string[] names = null)
    {
        // A given list of names decides how many keys are built and the count is ignored. Without
        // a list the keys share the name Enter, and so the same settings record.
        names ??= Enumerable.Repeat("Enter", keys).ToArray();
        var f = new Fixture { Scene = new Scene(services) };
        var scene = f.Scene;
        var model = scene.CreateObject("catalogue").AddComponent<Keysmith.Core.KeyModel>();
        f.Textures = new[] { new Texture2D(1, 1, Color.Red, "red"), new Texture2D(1, 1, Color.Blue, "blue") };
        var templates = scene.CreateObject("templates");
        f.Ornaments = new[] { scene.CreateObject("Star", templates.Transform), scene.CreateObject("Moon", templates.Transform) };
        // The templates hang under an inactive parent, so they stay out of the running scene while
        // copies placed elsewhere can still be active.
        templates.SetActive(false);
        model.baseTextures = f.Textures;
        model.ornaments = f.Ornaments;
        f.Resin = new Material("resin", "Resin") { Transparent = true };
        // One material shared by caps and bases lets a test tell an untouched key (still this very
        // object) from one that was given a look.
        f.Authored = new Material("authored");
        foreach (var name in names)
        {
            var go = scene.CreateObject(name);
            var key = go.AddComponent<BreakableKey>();
            key.meshRender = go.AddComponent<MeshRenderer>();
            key.meshRender.SharedMaterial = f.Authored;
            key.baseMesh = scene.CreateObject("base", go.Transform).AddComponent<MeshRenderer>();
            key.baseMesh.SharedMaterial = f.Authored;
            key.NewKeyMaterial = f.Resin;
            // The group is left active here on purpose: a later check that it is inactive then
            // proves that the key itself hid it while starting.
            f.Fragments = scene.CreateObject("fragments", go.Transform);
            key.pieces = new[] { scene.CreateObject("piece", f.Fragments.Transform).AddComponent<Rigidbody>() };
            f.Key ??= key;
        }
        // Settings must be filled before this point. A record written after Build returns would
        // come too late for the look these tests examine.
        scene.Load();
        scene.Step(0.1f);
        return f;
    }

    /// <summary>
    /// Goes through the game's own serializer, so the valid records here keep to the stored format.
    /// The raw alpha is written as given, which lets tests show that loading replaces it.
    /// </summary>
    static string Stored(int ornament, Color c, int texture) => new BreakableData { ornament = ornament, color = c, texture = texture }.ToJson();

    /// <summary>
    /// The second row stores -1 for both choices, which must load as index 0: Star and the red
    /// texture. Alpha goes in as 0.9 and must come out as 0.4 in both rows.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "Moon(Clone)", 1)]
    [InlineData(-1, -1, "Star(Clone)", 0)]
    public void A_stored_look_is_restored_at_resin_alpha(int ornament, int texture, string copyName, int textureIndex)
    {
        var services = SceneServices.InMemory(1);
        services.Settings.SetString("Enter_break", Stored(ornament, new Color(1, 0.5f, 0, 0.9f), texture));

        var f = Build(services);

        var own = f.Key.meshRender.Material;
        Assert.Equal("Resin", own.Shader);
        Assert.Equal(new Color(1, 0.5f, 0, 0.4f), own.Color);
        Assert.Equal(Color.White, f.Resin.Color); // the shared resin material stays untinted
        Assert.Same(f.Textures[textureIndex], f.Key.baseMesh.Material.MainTexture);
        Assert.Null(f.Authored.MainTexture); // the base got its own instance
        // Instantiating appends "(Clone)" to the template's name, so the child's name tells which
        // catalogue entry was copied: index 1 gives "Moon(Clone)".
        var copy = f.Key.Transform.Find(copyName);
        Assert.NotNull(copy);
        Assert.Equal(Vector3.One * 0.05f, copy.LocalScale);
        Assert.Equal(90f, copy.LocalEulerAngles.Y, 0.01f);
        Assert.False(f.Fragments.ActiveSelf);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ornament\":1,\"texture\":1}")] // no colour
    [InlineData("{\"ornament\":1,\"color\":{\"r\":1,\"g\":0.5,\"b\":0},\"texture\":1}")] // no alpha
    [InlineData("{\"color\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":0.4},\"texture\":1}")] // no ornament
    [InlineData("{\"ornament\":\"1\",\"color\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":0.4},\"texture\":1}")]
    [InlineData("{\"ornament\":7,\"color\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":0.4},\"texture\":1}")] // a catalogue shortened since
    [InlineData("{\"ornament\":1,\"color\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":0.4},\"texture\":9}")]
    [InlineData("{\"ornament\":-2,\"color\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":0.4},\"texture\":0}")]
    [MemberData(nameof(Oversized))]
    public void An_unusable_stored_look_is_skipped_with_one_error_and_other_keys_still_load(string stored)
    {
        var services = SceneServices.InMemory(1);
        services.Settings.SetString("Enter_break", stored);
        // A sound record for a second key, built after the broken one, shows that a refusal does
        // not stop later keys from loading.
        services.Settings.SetString("Tab_break", Stored(1, Color.Green, 1));

        var f = Build(services, names: new[] { "Enter", "Tab" });

        // Comparing the shared material by identity shows that the cap was left alone entirely,
        // not given a resin instance with a default tint.
        Assert.Same(f.Authored, f.Key.meshRender.SharedMaterial);
        Assert.Null(f.Key.Transform.Find("Moon(Clone)"));
        var error = Assert.Single(((Keysmith.Engine.Diagnostics.MemoryLog)f.Scene.Log).Errors);
        Assert.StartsWith("Enter_break: stored look skipped", error);
        Assert.Equal(stored, services.Settings.GetString("Enter_break")); // nothing is thrown away
        var tab = f.Scene.FindObjectsOfType<BreakableKey>().Single(k => k.Name == "Tab");
        Assert.Equal(new Color(0, 1, 0, 0.4f), tab.meshRender.Material.Color);
    }

    // The catalogue holds two of each: 1 is the last index a record may name, 2 the first it may not;
    // -1 is what a key cast without a choice stores and means the first.
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(2, 0, false)]
    [InlineData(-1, 0, true)]
    [InlineData(-2, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(0, -1, true)]
    [InlineData(0, -2, false)]
    public void A_records_indices_are_checked_against_the_catalogue_right_at_its_ends(int ornament, int texture, bool loads)
    {
        var services = SceneServices.InMemory(1);
        services.Settings.SetString("Enter_break", Stored(ornament, Color.Green, texture));

        var f = Build(services);

        var errors = ((Keysmith.Engine.Diagnostics.MemoryLog)f.Scene.Log).Errors;
        if (loads)
        {
            Assert.Empty(errors);
            // Max mirrors the rule that -1 means the first entry: a stored -1 becomes 0 and
            // expects the red texture, while 1 stays 1 and expects the blue one.
            Assert.Same(f.Textures[Math.Max(texture, 0)], f.Key.baseMesh.Material.MainTexture);
            Assert.NotNull(f.Key.Transform.Find(f.Ornaments[Math.Max(ornament, 0)].Name + "(Clone)"));
        }
        else
        {
            Assert.StartsWith("Enter_break: stored look skipped", Assert.Single(errors));
            Assert.Same(f.Authored, f.Key.meshRender.SharedMaterial);
        }
    }

    // A good record buried in 100 000 characters of padding: refused before it is parsed.
    public static TheoryData<string> Oversized => new() { Stored(1, Color.Green, 1) + new string(' ', 100_000) };

    /// <summary>
    /// Channels are clamped one by one, but the log line is per record: red -0.5 and blue 7 become
    /// 0 and 1 with a single line. Alpha 3 also earns the line although the tint ends at 0.4
    /// regardless.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 0f, 0.9f, 1f, 0.5f, 0f, 1)]
    [InlineData(-0.5f, 0.5f, 7f, 0.9f, 0f, 0.5f, 1f, 1)]
    [InlineData(0.2f, -1e30f, 0.3f, 0.9f, 0.2f, 0f, 0.3f, 1)]
    [InlineData(1f, 0.5f, 0f, 3f, 1f, 0.5f, 0f, 1)] // only alpha, which the cast replaces anyway
    [InlineData(1f, 0.5f, 0f, 0.9f, 1f, 0.5f, 0f, 0)] // in range: no line
    public void Stored_tint_channels_outside_0_to_1_are_clamped_with_a_line(float r, float g, float b, float a, float er, float eg, float eb, int lines)
    {
        var services = SceneServices.InMemory(1);
        services.Settings.SetString("Enter_break", Stored(1, new Color(r, g, b, a), 1));

        var f = Build(services);

        Assert.Equal(new Color(er, eg, eb, 0.4f), f.Key.meshRender.Material.Color);
        var log = (Keysmith.Engine.Diagnostics.MemoryLog)f.Scene.Log;
        // Clamping is reported as information, not as an error, because the record is still used.
        Assert.Empty(log.Errors);
        Assert.Equal(lines, log.Infos.Count(l => l.StartsWith("Enter_break: stored tint outside 0-1, clamped")));
    }

    [Fact]
    public void Stored_form_is_the_three_fields_in_order()
    {
        // The exact text is pinned because records already in a player's settings must stay
        // readable. Writing gives 1 and 0 for whole numbers, and the reading half below also
        // accepts 1.0 and 0.0.
        var json = Stored(3, new Color(1, 0.5f, 0, 0.4f), 2);
        Assert.Equal("{\"ornament\":3,\"color\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":0.4},\"texture\":2}", json);
        var back = BreakableData.FromJson("{\"ornament\":3,\"color\":{\"r\":1.0,\"g\":0.5,\"b\":0.0,\"a\":0.4},\"texture\":2}");
        Assert.Equal((3, 2), (back.ornament, back.texture));
        Assert.Equal(new Color(1, 0.5f, 0, 0.4f), back.color);
    }

    [Fact]
    public void Casting_tints_only_this_key_and_a_hidden_ornament_copy_stays_hidden()
    {
        var f = Build(SceneServices.InMemory(1), keys: 2);
        var keys = f.Scene.FindObjectsOfType<BreakableKey>();
        // This is already a copy, named "Moon(Clone)", so the one the cast makes from it is found
        // as "Moon(Clone)(Clone)".
        var ornament = f.Scene.Instantiate(f.Ornaments[1]); // the ornament embedded in the mold
        ornament.SetActive(false);
        ornament.Transform.LocalEulerAngles = new Vector3(0, 0, 30);

        keys[0].SetMat(f.Textures[1], Color.Green, ornament);

        Assert.Equal(new Color(0, 1, 0, 0.4f), keys[0].meshRender.Material.Color);
        Assert.Same(f.Authored, keys[1].meshRender.SharedMaterial);
        var copy = keys[0].Transform.Find("Moon(Clone)(Clone)");
        Assert.False(copy.GameObject.ActiveSelf);
        // The cast copy sits at the key's origin but keeps the embedded ornament's own turn of 30
        // degrees and its hidden state, unlike a restored copy, which is turned to 90 degrees
        // about Y.
        Assert.Equal(Vector3.Zero, copy.LocalPosition);
        Assert.Equal(30f, copy.LocalEulerAngles.Z, 0.01f);
    }

    [Fact]
    public void Fragments_replace_the_cap_fall_when_struck_and_the_cap_returns_home()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var keyObject = scene.CreateObject("Enter");
        var key = keyObject.AddComponent<BreakableKey>();
        key.meshRender = keyObject.AddComponent<MeshRenderer>();
        key.mCollider = keyObject.AddComponent<BoxCollider>();
        var group = scene.CreateObject("fragments", keyObject.Transform);
        key.pieces = new[] { scene.CreateObject("a", group.Transform).AddComponent<Rigidbody>(), scene.CreateObject("b", group.Transform).AddComponent<Rigidbody>() };
        group.SetActive(false);
        scene.Load();
        scene.Step(0.1f);

        key.Enable();
        Assert.True(group.ActiveSelf);
        Assert.False(key.meshRender.Enabled);

        key.Break();
        // The repeated call stands for a second blow on a key already broken, which must be
        // harmless.
        key.Break();
        Assert.False(key.mCollider.Enabled);
        Assert.All(key.pieces, p => Assert.False(p.IsKinematic));
        // Break without a point gives no direction to check, so the test only asks that gravity
        // takes hold: after a step the piece must be lower than it was.
        float y = key.pieces[0].Transform.Position.Y;
        scene.Step(0.1f);
        Assert.True(key.pieces[0].Transform.Position.Y < y);

        key.DoneBreaking();
        // DoneBreaking hides the pieces one by one and leaves their group active. Hiding the group
        // is left to Disable, which also brings back the cap and its collider.
        Assert.All(key.pieces, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.True(group.ActiveSelf);

        key.Disable();
        Assert.False(group.ActiveSelf);
        Assert.True(key.meshRender.Enabled);
        Assert.True(key.mCollider.Enabled);
        // A ray through the key's origin proves that the physics world sees the collider again,
        // beyond the flag being set.
        Assert.True(scene.Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var hit));
        Assert.Same(key.mCollider, hit.Collider);
    }

    [Fact]
    public void Coming_home_after_a_cast_stores_the_look_and_takes_the_ornament_along()
    {
        var services = SceneServices.InMemory(1);
        var f = Build(services);
        var embedded = f.Scene.Instantiate(f.Ornaments[1]);
        embedded.Transform.Position = new Vector3(3, 4, 5);
        OrnamentSelector.selectedOrnament = embedded;
        try
        {
            // A visit that ends without a cast (the key sent home as it was) stores nothing.
            f.Key.Enable();
            // The ornament is already selected here, so this shows that a selection alone, without
            // SetMat during the visit, neither writes a record nor moves the ornament under the
            // key.
            f.Key.Disable();
            Assert.False(services.Settings.HasKey("Enter_break"));
            Assert.NotSame(f.Key.Transform, embedded.Transform.Parent);

            f.Key.Enable();
            f.Key.SetMat(f.Textures[1], new Color(1, 0.5f, 0, 0.9f), embedded);
            f.Key.Disable();

            // The stored alpha is the resin's 0.4, not the 0.9 passed to SetMat.
            Assert.Equal("{\"ornament\":1,\"color\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":0.4},\"texture\":1}", services.Settings.GetString("Enter_break"));
            Assert.Same(f.Key.Transform, embedded.Transform.Parent);
            // The ornament changes parent but must keep its world position, or it would jump on
            // screen as the key goes home.
            Assert.Equal(new Vector3(3, 4, 5), embedded.Transform.Position);
            Assert.False(f.Fragments.ActiveSelf);
            Assert.True(f.Key.meshRender.Enabled);
        }
        finally
        {
            // The selection is static, so it is cleared even when an assertion fails, to keep this
            // scene's object from reaching a later test.
            OrnamentSelector.selectedOrnament = null;
        }
    }

    [Fact]
    public void Shards_are_made_on_the_first_break_fly_from_the_blow_and_are_put_back_for_a_second_remake()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        var go = scene.CreateObject("Esc");
        go.Transform.Position = new Vector3(0, 2, 0);
        var key = go.AddComponent<BreakableKey>();
        key.meshRender = go.AddComponent<MeshRenderer>();
        key.meshRender.SharedMaterial = new Material("esc");
        var shards = Keysmith.Content.Meshes.FragmentMeshes.For(new Keysmith.Content.KeyShape(1, 1));
        key.fragmentMeshes = shards.Meshes;
        key.fragmentCentres = shards.Centres;
        scene.Load();
        scene.Step(0.1f);
        // Loading creates no pieces from the meshes. The Enable that follows makes one for each
        // mesh, before any blow is struck.
        Assert.Empty(key.pieces);

        key.Enable();
        Assert.Equal(shards.Meshes.Length, key.pieces.Length);
        Assert.All(key.pieces, p => Assert.True(p.IsKinematic && p.GameObject.ActiveInHierarchy && p.GetComponent<MeshCollider>().Convex));
        Assert.All(key.pieces, p => Assert.Same(key.meshRender.SharedMaterial, p.GetComponent<MeshRenderer>().SharedMaterial));
        // World positions before the blow serve twice: as the direction each piece should fly in,
        // and as the place it must return to.
        var rest = key.pieces.Select(p => p.Transform.Position).ToArray();

        var blow = new Vector3(0, 2.65f, 0);
        key.Break(blow);
        var first = key.pieces.Select(p => p.Velocity).ToArray();
        key.Break(blow);
        // Equal velocities show that a second blow adds no further push to pieces already flying.
        Assert.Equal(first, key.pieces.Select(p => p.Velocity));
        for (int i = 0; i < rest.Length; i++)
        {
            var out_ = rest[i] - blow;
            Assert.True(first[i].Y > 0, "pieces pop up off the anvil");
            // The horizontal dot product is positive when a piece moves away from the blow: offset
            // (-0.3, 0.2) with velocity (-1, 0.5) gives 0.3 + 0.1 = 0.4. A piece exactly below the
            // blow would give 0 and fail, so the shard centres must lie off that vertical line.
            Assert.True(first[i].X * out_.X + first[i].Z * out_.Z > 0, $"piece {i} flies away from the blow");
        }
        // Half a second of flight carries the pieces off their places, so the later position check
        // proves a real reset.
        for (int i = 0; i < 30; i++) scene.Step(1f / 60f);
        key.DoneBreaking();
        key.Disable();

        key.Enable();
        var group = key.FragmentGroup;
        Assert.True(group.ActiveSelf);
        // Inactive children are searched too, so a second group built by the second Enable would
        // be caught even if it were hidden.
        Assert.Single(go.GetComponentsInChildren<Transform>(true), t => t.Name == "Esc Fragments");
        for (int i = 0; i < rest.Length; i++)
        {
            // Enable must undo what the last round left behind: motion from Break, hiding from
            // DoneBreaking, and the drift and spin of the flight.
            Assert.True(key.pieces[i].IsKinematic);
            Assert.True(key.pieces[i].GameObject.ActiveSelf);
            Assert.True(Vector3.Distance(rest[i], key.pieces[i].Transform.Position) < 1e-4f);
            Assert.Equal(Quaternion.Identity, key.pieces[i].Transform.LocalRotation);
        }
        Assert.False(key.IsBroken);
        // A broken key ignores further blows, so moving pieces here show that the second Enable
        // made it breakable again.
        key.Break(blow);
        Assert.All(key.pieces, p => Assert.False(p.IsKinematic));
        Assert.All(key.pieces, p => Assert.True(p.Velocity.LengthSquared() > 0));
    }

    [Fact]
    public void A_key_without_fragments_is_enabled_and_disabled_safely()
    {
        var scene = new Scene(SceneServices.InMemory(1));
        // No renderer, collider, pieces or fragment meshes are assigned, so the whole cycle of
        // calls has to cope with their absence without throwing or logging an error.
        var key = scene.CreateObject("Space").AddComponent<BreakableKey>();
        scene.Load();
        key.Enable(); key.Break(); key.DoneBreaking(); key.Disable();
        Assert.Empty(((Keysmith.Engine.Diagnostics.MemoryLog)scene.Log).Errors);
    }
}
