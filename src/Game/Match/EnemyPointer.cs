using Engine.Core;

namespace CrowdBattle.Game.Match;

/// <summary>The pointer marker inside an enemy crowd: the key of its off-screen pointer.</summary>
public sealed class EnemyPointer : Behaviour
{
    /// <summary>How often the marker has been enabled, counted up to 2.</summary>
    public int firstTime;

    /// <summary>The marker has been disabled at least once.</summary>
    public bool firstDis;

    /// <summary>The last colour forwarded to the pointer.</summary>
    public Color color = new(0f, 0f, 0f, 0f);

    /// <summary>Stores the colour and passes it to the marker's pointer.</summary>
    public void ChangeMarkColor(Color _color)
    {
        color = _color;
        if (PointerManager.Instance.Exists())
        {
            PointerManager.Instance.ChangeColorMark(this, _color);
        }
    }

    protected override void OnEnable()
    {
        // The first enable comes with the crowd's creation, before the crowd has registered the marker.
        if (firstTime > 1)
        {
            if (PointerManager.Instance.Exists())
            {
                PointerManager.Instance.SwitchActive(this, true);
            }
        }
        else
        {
            firstTime++;
        }
    }

    protected override void OnDisable()
    {
        if (firstDis)
        {
            if (PointerManager.Instance.Exists())
            {
                PointerManager.Instance.SwitchActive(this, false);
            }
        }
        else
        {
            firstDis = true;
        }
    }
}
