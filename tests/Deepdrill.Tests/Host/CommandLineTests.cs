/*
 * Feeds argument arrays to CommandLine.Parse, which returns the options with a null error, or null
 * with a reason. The data directory is resolved by a separate method that also reads the
 * environment, so its test changes a process-wide variable and puts it back.
 */
using Deepdrill.Cli;

namespace Deepdrill.Tests.Host;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The seed of -7 shows that a value may begin with a single dash, while "--headless" after
        // "--data-dir" is refused further down as a missing value.
        var o = CommandLine.Parse(["--headless", "--frames", "600", "--seed", "-7", "--data-dir", "d", "--size", "800x600",
            "--scene", "sandbox", "--input", "i.txt", "--report", "r.json", "--font", "f.ttf", "--autoplay", "--levels", "generated",
            "--quality", "low"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.True(o.Autoplay);
        Assert.Equal(600, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("d", o.DataDir);
        Assert.Equal((800, 600), o.Size);
        Assert.Equal("sandbox", o.Scene);
        Assert.Equal("i.txt", o.InputFile);
        Assert.Equal("r.json", o.ReportFile);
        Assert.Equal("f.ttf", o.FontFile);
        Assert.Equal("generated", o.Levels);
        Assert.Equal("low", o.Quality);
        // With no arguments at all parsing succeeds, and the quality is "auto".
        Assert.Equal("auto", CommandLine.Parse([], out _)!.Quality);
    }

    [Fact]
    public void Autoplay_levels_turns_the_bot_on_and_lets_it_pay_the_ship()
    {
        var o = CommandLine.Parse(["--autoplay-levels"], out _)!;
        Assert.True(o.Autoplay);
        Assert.True(o.AutoplayLevels);
        // The implication runs one way: plain autoplay leaves the levels variant off.
        Assert.False(CommandLine.Parse(["--autoplay"], out _)!.AutoplayLevels);
    }

    /// <summary>
    /// The rows cover an unknown option, a missing value, numbers that are zero or not numbers, a
    /// malformed size, names outside the accepted set and a screenshot asked of a headless run.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "600")]
    [InlineData("--size", "0x100")]
    [InlineData("--scene", "nowhere")]
    [InlineData("--levels", "random")]
    [InlineData("--quality", "ultra")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--headless", "--screenshot", "s.png")]
    public void Bad_options_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void The_data_directory_follows_the_option_then_xdg_then_home()
    {
        // A relative option is made absolute against the current directory.
        Assert.Equal(Path.GetFullPath("x"), CommandLine.ResolveDataDir("x"));
        // The variable belongs to the whole process, so the old value is restored in the finally
        // block even when an assertion fails.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg");
            Assert.Equal("/tmp/xdg/deepdrill", CommandLine.ResolveDataDir(null));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            // Only the end of the path is compared, because the home directory differs between
            // machines.
            Assert.EndsWith(Path.Combine(".local", "share", "deepdrill"), CommandLine.ResolveDataDir(null));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }
}
