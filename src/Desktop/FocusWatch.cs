using Engine.Core;
using Engine.Tweening;

namespace CrowdBattle.Desktop;

/// <summary>Tells the world when the window goes into the background or is minimised, and when it comes back.</summary>
internal sealed class FocusWatch
{
    private readonly bool _followsFocus;

    /// <summary><paramref name="followsFocus"/> false: the window counts as present whatever its state (runs of a set length).</summary>
    public FocusWatch(bool followsFocus = true) => _followsFocus = followsFocus;

    /// <summary>True while the window is in the background or minimised.</summary>
    public bool Away { get; private set; }

    /// <summary>Takes the window's state; tweens pause when it goes away and play again when it returns.</summary>
    public void Update(World world, bool active, bool minimised)
    {
        var away = _followsFocus && (!active || minimised);
        world.Screen.HasFocus = !away;
        if (away == Away)
        {
            return;
        }

        Away = away;
        TweenEngine.Of(world).OnFocusChanged(!away);
    }
}
