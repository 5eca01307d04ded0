using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Tweening;

namespace CrowdBattle.Desktop;

/// <summary>Tells the world when the window goes into the background or is minimised, and when it comes back.</summary>
internal sealed class FocusWatch
{
    /// <summary>True while the window is in the background or minimised.</summary>
    public bool Away { get; private set; }

    /// <summary>Takes the window's state; tweens pause when it goes away and play again when it returns.</summary>
    public void Update(World world, bool active, bool minimised)
    {
        var away = !active || minimised;
        world.Screen.HasFocus = !away;
        if (away == Away)
        {
            return;
        }

        Away = away;
        TweenEngine.Of(world).OnFocusChanged(!away);
    }
}
