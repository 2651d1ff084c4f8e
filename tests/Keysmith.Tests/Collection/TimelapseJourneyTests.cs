using Keysmith.Collection;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Painting;
using Keysmith.Tests.EndToEnd;

namespace Keysmith.Tests.Collection;

/// <summary>A standard key played headless leaves its remake in the timelapses folder.</summary>
public sealed class TimelapseJourneyTests(ITestOutputHelper output) : IDisposable
{
    readonly PlaySession _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Each_key_played_home_leaves_a_timelapse_from_its_grime_to_its_stored_look()
    {
        _game.TapButton("Accept");
        var recorder = _game.Scene.FindObjectOfType<TimelapseRecorder>();
        // Two keys: the second is recorded in the frames the first one's write handed back.
        for (int i = 0; i < 2; i++)
        {
            var key = _game.Selector.keys[i];
            _game.PlayKeyToDecalStage();
            _game.FinishKeyAndSendItHome();
            int recorded = recorder.LastRecorded;
            Assert.True(SpinWait.SpinUntil(() => recorder.Writing.IsCompleted, TimeSpan.FromSeconds(30)), "the timelapse was not written within 30 s");
            CheckTimelapse(key.GetComponent<KeyCap>(), recorded);
        }
        Assert.DoesNotContain(_game.Log.Errors, e => e.Contains("timelapse"));
    }

    void CheckTimelapse(KeyCap cap, int recorded)
    {
        string name = cap.GameObject.Name;
        Assert.True(_game.Scene.Timelapses.TryRead(name, out var frames, out int w, out int h), name);
        Assert.Equal(recorded, frames.Count);
        Assert.InRange(frames.Count, 10, 48);
        long size = new FileInfo(_game.Scene.Timelapses.PathOf(name)).Length;
        output.WriteLine($"{name}: {frames.Count} frames of {w} x {h}, {size} bytes");
        Assert.InRange(size, 1, 300 * 1024);

        // The grime as the key came to the spot, and the painting as it is stored, each at the frames' size.
        var texture = cap.paintableTexture;
        var grime = new Color32[w * h];
        TimelapseFrames.Downsample(texture.Original, texture.Current.Width, texture.Current.Height, grime, w, h);
        Assert.Equal(grime, frames[0]);

        var stored = Texture2D.FromPng(PaintableTexture.LoadBytes(_game.Settings, name));
        var finished = new Color32[w * h];
        TimelapseFrames.Downsample(stored.Pixels, stored.Width, stored.Height, finished, w, h);
        Assert.Equal(finished, frames[^1]);
        Assert.NotEqual(frames[0], frames[^1]);
    }
}
