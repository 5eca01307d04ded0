using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>State machines for the animation tests, shaped as a game's figure would use them.</summary>
internal static class TestControllers
{
    /// <summary>
    /// Floats "Random" and "Blend", bool "shooting", triggers "win" and "death0" to "death2"; states "Locomotion"
    /// (the default), "win" (from "Locomotion" on its trigger) and three non-looping death states reached from any
    /// state on their trigger.
    /// </summary>
    public static AnimatorController Figure(string name = "Figure")
    {
        var c = new AnimatorController(name)
            .AddFloat("Random")
            .AddFloat("Blend")
            .AddBool("shooting")
            .AddTrigger("win")
            .AddTrigger("death0")
            .AddTrigger("death1")
            .AddTrigger("death2");
        c.AddState("Locomotion");
        c.AddState("win", 1f / 1.6f);
        foreach (var death in (string[])["death0", "death1", "death2"])
        {
            c.AddState(death, 1f, loop: false);
            c.AddAnyStateTransition(death).When(death);
        }

        c.AddTransition("Locomotion", "win").When("win");
        return c;
    }
}
