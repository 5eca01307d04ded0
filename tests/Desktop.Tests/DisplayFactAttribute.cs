namespace CrowdBattle.Desktop.Tests;

/// <summary>A test that needs a display; skipped, with the way to get one, when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopProgram.HasDisplay)
        {
            Skip = "no display: run the tests under xvfb-run -a (as .ci/run does)";
        }
    }
}
