using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.UI;

namespace CrowdBattle.Game.Match;

/// <summary>The off-screen pointer of one enemy crowd, shown at the screen edge.</summary>
public sealed partial class PointerIcon : Behaviour
{
    /// <summary>The enemy crowd's weight; coloured with its identity colour.</summary>
    public TextLabel? weightTxt;

    /// <summary>The pointer is shown at the screen edge.</summary>
    public bool _isShown;

    /// <summary>The pointer's image, coloured through the manager.</summary>
    public Image? _image;

    /// <summary>Colours the pointer's image.</summary>
    public void SetImageColor(Color color)
    {
        if (_image is not null)
        {
            _image.Color = color;
        }
    }
}
