/*
 * Checks that a float set in Settings can be read at once and again by a second instance opened on
 * the same path, with no save call in between. The finally block deletes the temporary file even
 * when an assertion fails.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public class SettingsFloatTests
{
    [Fact]
    public void A_float_reads_back_at_once_and_after_a_reload()
    {
        var path = Path.Combine(Path.GetTempPath(), "cb-settings-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var settings = new Settings(path);
            // 1665.5 has an exact binary form, so the comparisons need no tolerance.
            settings.SetFloat("money", 1665.5f);
            settings.SetInt("level", 3);
            Assert.Equal(1665.5f, settings.GetFloat("money"));

            var reloaded = new Settings(path);
            Assert.Equal(1665.5f, reloaded.GetFloat("money"));
            Assert.Equal(3, reloaded.GetInt("level"));
            // A stored whole number can also be read as a float.
            Assert.Equal(3f, reloaded.GetFloat("level"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
