/*
 * Runs the built program as a child process with its display hidden and judges it by exit code and
 * error text. Bad options must end with code 2, and a missing display with code 1, so a caller can
 * tell the two apart.
 */
namespace CrowdBattle.Desktop.Tests;

/// <summary>What the program says before it opens a window; no display is needed, so these run beside the others.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--frames", "none", "--frames")]
    [InlineData("--size", "12", "--size")]
    [InlineData("--seed", "x", "--seed")]
    [InlineData("--scene", "", "scene")]
    [InlineData("--scene", "no-such-scene", "no-such-scene")]
    [InlineData("--warp", "9", "--warp")]
    [InlineData("--bench --frames", "1", "--bench")]
    [InlineData("--screenshot", "a.png", "--frames")]
    [InlineData("--frames 10 --click", "3:4", "--click")]
    [InlineData("--frames 10 --click", "0:4,5", "--click")]
    [InlineData("--click", "5:1,2", "--frames")]
    [InlineData("--frames 10 --screenshot-at", "a.png", "--screenshot-at")]
    [InlineData("--frames 10 --screenshot-at", "11:a.png", "--frames")]
    public void A_bad_option_exits_2_with_one_line_naming_it(string option, string value, string named)
    {
        // Only the option text is split at spaces; the value is added whole, so an empty one still
        // arrives as an argument. The row "--frames 10 --click" with "3:4" becomes four arguments.
        var (code, _, err) = DesktopProgram.Run([.. option.Split(' '), value], withoutDisplay: true);
        Assert.Equal(2, code);
        var first = err.Split('\n')[0];
        Assert.Contains(named, first, StringComparison.Ordinal);
        // Lines of a .NET stack trace start this way, so an unhandled exception fails the test
        // even if its message names the option.
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_display_it_says_so_and_suggests_a_virtual_one(bool displayToNowhere)
    {
        // A display variable to nowhere once made the window run unseen and exit 0.
        var (code, _, err) = DesktopProgram.Run(["--frames", "1"], withoutDisplay: true, display: displayToNowhere ? DesktopProgram.UnservedDisplay() : null);
        Assert.Equal(1, code);
        Assert.StartsWith("CrowdBattle.Desktop: no display (", err, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", err, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
    }
}
