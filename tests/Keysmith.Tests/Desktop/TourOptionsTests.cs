/*
 * Pins down what TourOptions.Apply fills in for a tour and what it leaves alone. Its out value
 * names a data folder only when Apply chose one itself, and that is the folder handed to Forget.
 */
using Keysmith.Desktop;

namespace Keysmith.Tests.Desktop;

public sealed class TourOptionsTests
{
    [Fact]
    public void A_tour_plays_itself_at_a_fixed_step_in_a_data_folder_of_its_own_that_it_removes_afterwards()
    {
        var options = TourOptions.Apply(new HostOptions { TourDir = "/tmp/pictures" }, out string own);

        Assert.NotNull(own);
        Assert.Equal(own, options.DataDir);
        Assert.True(options.Autoplay);
        Assert.Equal(TourOptions.Step, options.FixedDt);
        // A subfolder makes the folder non-empty, so Forget has to delete recursively to pass.
        Directory.CreateDirectory(Path.Combine(own, "inside"));
        TourOptions.Forget(own);
        Assert.False(Directory.Exists(own));
    }

    [Fact]
    public void A_given_data_folder_and_step_are_kept_and_a_run_without_a_tour_is_left_as_it_is()
    {
        var given = TourOptions.Apply(new HostOptions { TourDir = "/tmp/pictures", DataDir = "/tmp/mine", FixedDt = 0.02 }, out string own);
        Assert.Null(own);
        Assert.Equal(("/tmp/mine", 0.02), (given.DataDir, given.FixedDt));

        var plain = new HostOptions { DataDir = "/tmp/mine" };
        // Same compares references: without a TourDir the very instance passed in comes back.
        Assert.Same(plain, TourOptions.Apply(plain, out own));
        Assert.Null(own);
    }
}
