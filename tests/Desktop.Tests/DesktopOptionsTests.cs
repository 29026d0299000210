/*
 * Parses argument lists with DesktopOptions.Parse and checks that game options land in Game,
 * window options on the object itself, and that bad input throws ArgumentException.
 */
using DisasterDash.Desktop.Hosting;

namespace DisasterDash.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void ParsesTheGameAndWindowOptionsTogether()
    {
        // --bot and --verbose take no value, so the argument after --bot must be read as the next
        // option.
        DesktopOptions o = DesktopOptions.Parse(
            ["--scene", "7", "--seed", "42", "--lang", "ar", "--data-dir", "d", "--bot", "--map", "3", "--cloud", "http://h:1",
             "--frames", "30", "--screenshot", "s.png"]);

        Assert.Equal((7, 42, "ar", "d", true, 3, "http://h:1"),
            (o.Game.StartScene, o.Game.Seed, o.Game.Language, o.Game.DataDir, o.Game.Bot, o.Game.Map, o.Game.CloudUrl));
        Assert.Equal((30, "s.png"), (o.Frames, o.ScreenshotPath));
        // No size was passed, so these are the defaults.
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.False(o.Verbose);
        Assert.True(DesktopOptions.Parse(["--verbose"]).Verbose);
    }

    [Theory]
    [InlineData("--screenshot", "s.png")] // a screenshot needs a frame count
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--lang", "fr")]
    [InlineData("--windowed-size", "10x10")]
    [InlineData("--nonsense")]
    public void RejectsBadCommandLines(params string[] args) => Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
}
