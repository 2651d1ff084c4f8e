/*
 * Lets the auto-player run on in-memory services until the stored KeyIndex shows enough finished
 * keys, then checks what was stored and logged. One test plays two keys with the catalogue as it
 * starts, the other plays one key after the decals are taken away. Each wait has a time limit, and
 * its failure message names the stage the play was stuck in.
 */
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;
using Keysmith.Hosting;
using Keysmith.Platform;

namespace Keysmith.Tests.EndToEnd;

/// <summary>The auto-player, left alone on a fresh start, finishes standard keys one after another.</summary>
public class AutoplaySoakTests : IDisposable
{
    public void Dispose()
    {
        // The stage and the selected key live in statics that outlast the scene, so without this
        // they would carry over into the next test.
        GameManager.ResetStatics();
        KeyCapSelector.ResetStatics();
    }

    [Fact]
    public void Finishes_standard_keys_and_stores_their_paintings()
    {
        var services = SceneServices.InMemory(5);
        var host = HeadlessHost.Start(services, fixedStep: 0.0166f);
        host.Autoplay = Autoplay.Attach(host.Scene);

        // KeyIndex 2 means that keys 0 and 1 are done, the two whose paintings are read below.
        Assert.True(host.Until(() => services.Settings.GetInt("KeyIndex") >= 2, 120f),
            $"stuck in {GameManager.gameState} with KeyIndex {services.Settings.GetInt("KeyIndex")}");

        Assert.Equal(1, services.Settings.GetInt("AcceptedTerms"));
        var keys = KeyCapSelector.instance.keys;
        for (int i = 0; i < 2; i++)
        {
            var png = PaintableTexture.LoadBytes(services.Settings, keys[i].GameObject.Name);
            Assert.True(png.Length > 0, $"no stored painting for {keys[i].GameObject.Name}");
            var stored = new Texture2D(1, 1);
            Assert.True(stored.LoadImage(png));
        }
        Assert.Empty(((Keysmith.Engine.Diagnostics.MemoryLog)services.Log).Errors);
    }

    [Fact]
    public void With_an_empty_decal_catalogue_a_key_is_still_finished_and_sent_home()
    {
        var services = SceneServices.InMemory(5);
        var host = HeadlessHost.Start(services, fixedStep: 0.0166f);
        var catalogue = Keysmith.Catalogue.UserManager.instance;
        // Emptied on the live catalogue before the auto-player is attached, so no decal has been
        // picked yet.
        catalogue.decals.Clear();
        catalogue.purchasableDecals.Clear();
        catalogue.proDecals.Clear();
        // The designer's featured choice is drawn from the same pools: nothing is left to offer.
        var controller = host.Scene.FindObjectOfType<Keysmith.Paint.DecalComtroller>(true);
        // Sets each slot to null and keeps the array's length.
        Array.Clear(controller.decals);
        host.Autoplay = Autoplay.Attach(host.Scene);

        Assert.True(host.Until(() => services.Settings.GetInt("KeyIndex") >= 1, 60f),
            $"stuck in {GameManager.gameState}");
        var errors = ((Keysmith.Engine.Diagnostics.MemoryLog)services.Log).Errors;
        // The missing decal has to be reported as an error, while no logged error may mention an
        // exception.
        Assert.Contains(errors, e => e.Contains("no decal to apply"));
        Assert.DoesNotContain(errors, e => e.Contains("Exception"));
    }
}
