using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Hosting;
using Keysmith.Platform;

namespace Keysmith.Tests.Platform;

/// <summary>The stage tour, played headless from a fresh start: every stage's view comes once, in play order.</summary>
public class StageTourTests : IDisposable
{
    public void Dispose()
    {
        GameManager.ResetStatics();
        KeyCapSelector.ResetStatics();
    }

    /// <summary>What a player's data folder might hold: the tour must play the same stages from any of it.</summary>
    public static TheoryData<string, int, int, float> StoredProgress => new()
    {
        { "a fresh start", -1, 0, 1f / 60f },
        // The tour starts from its own key whatever index is stored; the terms may already be accepted.
        { "a player one key from the rating prompt", 2, 1, 1f / 60f },
        // A coarser step jumps over moments a finer one passes through.
        { "a player one key from the showcase, stepped at 30 a second", 4, 1, 1f / 30f },
    };

    [Theory]
    [MemberData(nameof(StoredProgress))]
    public void Each_stage_comes_once_in_play_order_through_a_standard_key_a_resin_key_and_the_showcase(string from, int keyIndex, int acceptedTerms, float step)
    {
        var services = SceneServices.InMemory(7);
        if (keyIndex >= 0) services.Settings.SetInt("KeyIndex", keyIndex);
        services.Settings.SetInt("AcceptedTerms", acceptedTerms);
        var host = HeadlessHost.Start(services, 540, 960, step);
        var tour = StageTour.Attach(host.Scene);
        host.Tour = tour;
        var seen = new List<(string name, GameState state)>();

        host.Until(() =>
        {
            if (tour.Due is { } due) seen.Add((due, GameManager.gameState));
            return tour.Finished || tour.Failure != null;
        }, 600f);

        Assert.True(tour.Failure == null, $"from {from}: {tour.Failure}");
        Assert.True(tour.Finished, $"waiting for {tour.Waiting} in {GameManager.gameState}");
        int parts = seen.Count(s => s.name.Contains("decal-part-"));
        Assert.True(parts >= 2, "the tour's decal has a single part");
        var expected = new List<string> { "overview", "lift", "decal-choice", "carry", "clean", "paint" };
        for (int p = 1; p <= parts; p++) expected.Add("decal-part-" + p);
        expected.AddRange(new[] { "mold-fold", "level-end", "return", "smash", "dye", "drip", "stir", "pour", "ornament", "base",
            "flip", "resin-level-end", "showcase-blow", "board-choice", "keys-back", "wallpaper-choice" });
        Assert.Equal(expected.Select((n, i) => $"{i + 1:00}-{n}"), seen.Select(s => s.name));
        Assert.Equal(expected.Select((n, i) => $"{i + 1:00}-{n}"), tour.Fired);
        // The choices it steered are the game's again: a later auto-player must not cast every key in resin.
        var hints = KeyCapSelector.instance.decalSelector.GetComponentsInChildren<AutoplayHint>(true);
        Assert.Contains(hints, h => h.avoid);
        Assert.DoesNotContain(hints, h => h.priority > 5);
    }

    [Fact]
    public void A_stage_that_never_comes_fails_the_tour_with_one_line_naming_it()
    {
        var services = SceneServices.InMemory(7);
        var host = HeadlessHost.Start(services, 540, 960);
        var tour = StageTour.Attach(host.Scene);
        // Nobody plays: the terms are never accepted, so the overview never settles.
        Assert.True(host.Until(() => tour.Failure != null, StageTour.FrameBudget / 60f + 5f));

        Assert.StartsWith("tour: stage 01-overview did not come within", tour.Failure);
        Assert.DoesNotContain('\n', tour.Failure);
        Assert.False(tour.Finished);
        Assert.Empty(tour.Fired);
    }
}
