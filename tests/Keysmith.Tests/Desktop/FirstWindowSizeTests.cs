using Keysmith.Desktop;

namespace Keysmith.Tests.Desktop;

public sealed class FirstWindowSizeTests
{
    [Theory]
    [InlineData(1920, 1080, 1536, 864)]    // four fifths of the height, 16:9
    [InlineData(2560, 1440, 2048, 1152)]
    [InlineData(3440, 1440, 2048, 1152)]   // ultra-wide: the height decides
    [InlineData(1080, 1920, 972, 546)]     // portrait screen: the width decides, still landscape
    [InlineData(1280, 1024, 1152, 648)]    // 5:4, narrower than 16:9 at four fifths of its height
    [InlineData(0, 0, 1280, 720)]          // no screen known
    [InlineData(-1, 900, 1280, 720)]
    public void A_first_window_is_landscape_and_fits_its_screen(int screenW, int screenH, int w, int h)
    {
        Assert.Equal((w, h), FirstWindowSize.For(screenW, screenH));
        if (screenW > 0)
            Assert.True(w <= screenW && h <= screenH);
    }
}
