/*
 * Plays one key in a headless PlaySession from the terms to its return home and on through a
 * restart, and hands the session's live scene to WindowHost for each picture. The local function
 * Picture does the drawing, and the calls around it move the game. Their order is fixed, because
 * each tap or wait starts from the stage the previous one reached. A failed wait or render ends
 * the run, leaving the pictures already written.
 */
using Keysmith.Core;
using Keysmith.Desktop;
using Keysmith.Tests.Desktop;

namespace Keysmith.Tests.EndToEnd;

/// <summary>
/// Pictures of a scripted play at its key moments, drawn by the real renderer, for a person to look
/// at. Runs only when KEYSMITH_PICTURES names a folder for them (and a display is reachable);
/// KEYSMITH_PICTURES_SIZE (say 1280x720) plays in another window shape than the tall 540x960.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class PlayPictures(ITestOutputHelper output)
{
    [Fact]
    public void Pictures_of_the_first_key_at_each_stage()
    {
        string folder = Environment.GetEnvironmentVariable("KEYSMITH_PICTURES");
        Assert.SkipWhen(string.IsNullOrEmpty(folder), "set KEYSMITH_PICTURES to a folder to get pictures of a play");
        if (!WindowAvailability.Check(output))
            return;
        Directory.CreateDirectory(folder);

        var (width, height) = (540, 960);
        // "1280x720" splits into 1280 and 720. An unset variable, a capital X, a third piece or a
        // size of zero or less keeps 540x960 without an error.
        string[] size = (Environment.GetEnvironmentVariable("KEYSMITH_PICTURES_SIZE") ?? "").Split('x');
        if (size.Length == 2 && int.TryParse(size[0], out int w) && int.TryParse(size[1], out int h) && w > 0 && h > 0)
            (width, height) = (w, h);
        using var game = new PlaySession(width, height);
        // The scene is read from the session at each call, so a picture taken after Restart draws
        // the new scene and not the closed one.
        void Picture(string name)
        {
            string file = Path.Combine(folder, name + ".png");
            var options = new HostOptions { Frames = 2, FixedDt = 1.0 / 60, ScreenshotPath = file, Width = width, Height = height };
            Assert.Equal(0, WindowHost.Run(options, (_, _) => game.Scene, new HostLog(TextWriter.Null)));
            output.WriteLine($"{file}: stage {PlaySession.State}");
        }

        Picture("01-terms");
        game.TapButton("Accept");
        Picture("02-overview");
        game.TapKey(game.Selector.keys[0]);
        game.WaitFor(() => game.Selector.decalSelector.ActiveInHierarchy, "the decal choice");
        // The choice ignores taps for a moment after it opens, so this second has to pass before
        // "Classic" is tapped.
        game.Host.StepSeconds(1f);
        Picture("03-decal-choice");
        game.TapButton("Classic");
        game.WaitForStage(GameState.CleanKey);
        game.Host.StepSeconds(1f);
        Picture("04-clean-start");
        // A short scrub comes first so that the picture is taken before RubKeyWhile works the key
        // until the stage changes.
        game.Host.Scrub(KeyCapSelector.selectedKeyCap.GameObject, 3);
        Picture("05-cleaning");
        game.RubKeyWhile(GameState.CleanKey, () => "cleaning");
        game.Host.StepSeconds(1f);
        game.Host.Scrub(KeyCapSelector.selectedKeyCap.GameObject, 2);
        Picture("06-painting");
        game.RubKeyWhile(GameState.PaintKey, () => "painting");
        var stamp = game.Stamp;
        game.WaitFor(() => stamp.sprayCan.ActiveInHierarchy && stamp.sprayer.Enabled, "the spray can");
        Picture("07-decal-stage");
        // SprayPart asserts that the decal's own index equals part, so "Next Part" must be tapped
        // on each pass. The tap after the last part leads on to the level end. File names count
        // from one: part 0 gives 08-part-1-sprayed.
        for (int part = 0; part < game.Decal.data.partsData.Length; part++)
        {
            game.SprayPart(part);
            Picture($"08-part-{part + 1}-sprayed");
            game.TapButton("Next Part");
        }
        var levelEnd = game.Scene.FindObjectOfType<Keysmith.Showcase.ScreenSpaceBG>(includeInactive: true).background;
        // Full alpha is awaited as well as interactability, so the picture doesn't catch the
        // screen half faded in.
        game.WaitFor(() => levelEnd.Interactable && levelEnd.Alpha >= 1f, "the level end screen");
        var shown = KeyCapSelector.selectedKeyCap;
        var depth = game.Scene.MainCamera.WorldToScreenPoint(shown.Position);
        output.WriteLine($"level end: key {shown.Name} at {shown.Position}, on screen at {game.Host.ScreenPointOf(shown.GameObject)} depth {depth.Z:F1}, camera {game.Scene.MainCamera.Transform.Position} looking {game.Scene.MainCamera.Transform.Forward}");
        Picture("09-level-end");
        // The notice is called up directly instead of by a tap, and the path in it is only text to
        // display.
        game.Scene.FindObjectOfType<Keysmith.Notices.GameBanner>(includeInactive: true)
            .Show("Picture saved to /home/player/Pictures/Keysmith/keysmith-2027-01-04-05-02-41.png");
        Picture("09-level-end-picture-saved");
        game.TapButton("Continue");
        game.WaitForStage(GameState.PickKey);
        Picture("10-back-home");
        game.Restart();
        Picture("11-after-restart");
    }
}
