using CrowdBattle.Engine.Core;

namespace CrowdBattle.Game.Match;

/// <summary>The off-screen pointer of one enemy crowd, shown at the screen edge.</summary>
public sealed partial class PointerIcon : Behaviour
{
    /// <summary>The pointer is shown at the screen edge.</summary>
    public bool _isShown;

    /// <summary>Colours the pointer's image.</summary>
    public void SetImageColor(Color color) => _ = color;
}
