/*
 * Steps a world by hand while telling a FocusWatch what state the window is in, then reads how far
 * a tween has moved its object. A watch that follows focus must halt the tween without ending it;
 * one that ignores focus must let it run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace CrowdBattle.Desktop.Tests;

public sealed class FocusWatchTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Tweens_stand_still_while_the_window_is_away_and_go_on_when_it_returns(bool active, bool minimised)
    {
        var world = new World();
        var watch = new FocusWatch();
        var o = world.CreateObject("Mover");
        var tween = TweenEngine.Of(world).Move(o.Transform, new Vector3(10f, 0f, 0f), 1f);
        watch.Update(world, true, false);
        world.Step(0.25f);
        var before = o.Transform.Position.X;

        // The rows cover an inactive window and one that is active but minimised; either alone
        // counts as away.
        watch.Update(world, active, minimised);
        Assert.True(watch.Away);
        Assert.False(world.Screen.HasFocus);
        // Ten steps make 2.5 s, longer than the 1 s tween, so a tween that kept running would have
        // reached its end.
        for (var i = 0; i < 10; i++)
        {
            world.Step(0.25f);
        }

        Assert.Equal(before, o.Transform.Position.X);

        watch.Update(world, true, false);
        Assert.True(world.Screen.HasFocus);
        world.Step(0.25f);
        Assert.True(o.Transform.Position.X > before);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void A_watch_that_ignores_focus_keeps_tweens_going_while_the_window_is_away()
    {
        var world = new World();
        var watch = new FocusWatch(followsFocus: false);
        var o = world.CreateObject("Mover");
        TweenEngine.Of(world).Move(o.Transform, new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);

        watch.Update(world, false, true);
        world.Step(0.25f);

        Assert.False(watch.Away);
        Assert.True(world.Screen.HasFocus);
        // Linear easing makes the distance exact: 0.25 s of a 1 s move over 10 units is 2.5.
        Assert.Equal(2.5f, o.Transform.Position.X, 3);
    }
}
