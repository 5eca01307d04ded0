/*
 * Checks how a program's name decides where its settings file lies: in a data folder of that name,
 * or wherever an environment variable named after the program points. The variable lookup is
 * passed in as a function, so the tests use a dictionary or a lambda and never depend on the real
 * environment.
 */
using Engine.Core;
using Engine.Services;

namespace Engine.Tests.Services;

public class AppIdentityTests
{
    [Fact]
    public void The_settings_file_is_in_the_programs_folder_unless_its_variable_points_elsewhere()
    {
        var variables = new Dictionary<string, string>();
        var app = new AppIdentity("My App 2", name => variables.GetValueOrDefault(name));
        Assert.Equal("My App 2", Path.GetFileName(app.DataFolder()));
        Assert.Equal(Path.Combine(app.DataFolder(), "settings.json"), Settings.DefaultPath(app));

        // The variable's name is the program's in capitals with spaces turned into underscores,
        // plus "_SETTINGS". It is looked up on each call, so the same identity sees the change.
        variables["MY_APP_2_SETTINGS"] = "/tmp/x/s.json";
        Assert.Equal("/tmp/x/s.json", Settings.DefaultPath(app));

        // A blank variable counts as unset.
        variables["MY_APP_2_SETTINGS"] = " ";
        Assert.Equal(Path.Combine(app.DataFolder(), "settings.json"), Settings.DefaultPath(app));
    }

    [Fact]
    public void A_world_opens_the_settings_of_the_program_it_was_given()
    {
        var world = new World { App = new AppIdentity("Game", name => name == "GAME_SETTINGS" ? "/tmp/game-settings-test/none.json" : null) };
        Assert.Equal("/tmp/game-settings-test/none.json", world.Settings.FilePath);
    }
}
