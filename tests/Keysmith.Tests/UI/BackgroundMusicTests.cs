using Keysmith.Content.Audio;
using Keysmith.Engine;
using Keysmith.Engine.Audio;
using Keysmith.Hosting;
using Keysmith.UI;

namespace Keysmith.Tests.UI;

public sealed class BackgroundMusicTests
{
    static (HeadlessHost Host, PauseMenu Menu, BackgroundMusic Music) Start(SceneServices services)
    {
        _ = MusicLoop.Clip;   // made on a worker in play; here the test waits for it
        var host = HeadlessHost.Start(services);
        host.Step(2);
        return (host, host.Scene.FindObjectOfType<PauseMenu>(true), host.Scene.FindObjectOfType<BackgroundMusic>(true));
    }

    [Fact]
    public void The_loop_joins_its_end_to_its_start_without_a_click_and_stays_quiet_and_soft()
    {
        AudioClip clip = MusicLoop.Clip;
        float[] s = clip.Samples;
        Assert.Equal(MusicLoop.Seconds, clip.Length, 3);

        // The largest step between neighbouring samples anywhere in the loop: a click would be far above it.
        float steepest = 0f;
        for (int i = 1; i < s.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(s[i] - s[i - 1]));
        float join = MathF.Abs(s[0] - s[^1]);
        Assert.True(join <= steepest, $"the join steps {join}, the loop at most {steepest}");
        // Soft: nothing like a transient (a full-scale step is 2) and no louder than its set peak.
        Assert.True(steepest < 0.05f, $"steepest step {steepest}");
        Assert.Equal(MusicLoop.Peak, s.Max(MathF.Abs), 3);
        // The end of the loop is music, not a fade to silence that would be heard as a gap.
        Assert.True(s[^2000..].Max(MathF.Abs) > 0.02f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void It_plays_from_the_start_and_stops_with_music_off_or_sound_off_and_the_choice_survives_a_restart(bool musicOff, bool soundOff)
    {
        var services = SceneServices.InMemory(3);
        var game = Start(services);
        Assert.True(game.Music.IsPlaying && !game.Music.IsPaused);
        Assert.Same(MusicLoop.Clip, game.Music.Clip);
        Assert.True(BackgroundMusic.Level < 1f);

        if (musicOff) game.Menu.ToggleMusic();
        if (soundOff) game.Menu.ToggleSound();
        game.Host.Step();
        bool silent = musicOff || soundOff;
        Assert.Equal(!silent, game.Music.IsPlaying);

        var again = Start(services);
        Assert.Equal(!silent, again.Music.IsPlaying);

        if (!silent) return;
        // Switched back on, it starts over.
        int plays = again.Music.PlayCount;
        if (musicOff) again.Menu.ToggleMusic();
        if (soundOff) again.Menu.ToggleSound();
        again.Host.Step();
        Assert.True(again.Music.IsPlaying);
        Assert.Equal(plays + 1, again.Music.PlayCount);
    }

    [Fact]
    public void It_holds_its_place_while_the_game_is_paused_or_in_the_background()
    {
        var game = Start(SceneServices.InMemory(3));
        int plays = game.Music.PlayCount;

        game.Menu.Open();
        game.Host.Step();
        Assert.True(game.Music.IsPlaying && game.Music.IsPaused);
        game.Menu.Resume();
        game.Host.Step();
        Assert.False(game.Music.IsPaused);

        game.Menu.FocusChanged(false);
        game.Host.Step();
        Assert.True(game.Music.IsPaused);
        game.Menu.FocusChanged(true);
        game.Menu.Resume();
        game.Host.Step();
        Assert.False(game.Music.IsPaused);
        // Pausing never restarted it.
        Assert.Equal(plays, game.Music.PlayCount);
    }
}
