using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.MatchRunner;

/// <summary>
/// Watches one match from outside, frame by frame: neutral groups taken in, free units picked up, fights started
/// and speed pads picked up. It reads state only, so the match plays as it would without it.
/// </summary>
public sealed class BattleTally
{
    private readonly List<GameCrowd> _groups = [];
    private readonly List<bool> _groupPresent = [];
    private readonly List<BuffSpeed> _pads = [];
    private readonly List<bool> _padSpent = [];
    private readonly List<float> _padTime = [];
    private readonly List<Unit> _units = [];
    private readonly HashSet<GameCrowd> _fighting = [];
    private readonly HashSet<Unit> _free = [];
    private readonly HashSet<Unit> _freeNow = [];
    private int _fighters;

    public int Absorptions { get; private set; }

    public int FreeUnitsTaken { get; private set; }

    public int Fights => _fighters / 2;

    public int PadsPickedUp { get; private set; }

    /// <summary>Takes the scene's neutral groups and pads; call once the scene has set itself up.</summary>
    public void Begin(World world)
    {
        var crowds = new List<GameCrowd>();
        world.FindAll(crowds);
        foreach (var crowd in crowds)
        {
            if (crowd.crowdType == CrowdType.Neutral)
            {
                _groups.Add(crowd);
                _groupPresent.Add(Present(crowd));
            }
        }

        world.FindAll(_pads);
        foreach (var pad in _pads)
        {
            _padSpent.Add(pad.restore);
            _padTime.Add(pad.t);
        }
    }

    /// <summary>Counts what changed since the last frame.</summary>
    public void Observe(World world, GameController controller)
    {
        for (var i = 0; i < _groups.Count; i++)
        {
            var present = Present(_groups[i]);
            if (_groupPresent[i] && !present)
            {
                Absorptions++;
            }

            _groupPresent[i] = present;
        }

        for (var i = 0; i < _pads.Count; i++)
        {
            var pad = _pads[i];
            // A pad taken again in the frame that re-arms it stays spent, but its ring starts again from 0.
            if (pad.restore && (!_padSpent[i] || pad.t < _padTime[i]))
            {
                PadsPickedUp++;
            }

            _padSpent[i] = pad.restore;
            _padTime[i] = pad.t;
        }

        foreach (var crowd in controller.crowds)
        {
            if (crowd.attack && _fighting.Add(crowd))
            {
                _fighters++;
            }
            else if (!crowd.attack)
            {
                _fighting.Remove(crowd);
            }
        }

        CountFreeUnits(world);
    }

    // Free units are few and short-lived: the ones that vanish between frames were taken in by a crowd.
    private void CountFreeUnits(World world)
    {
        _units.Clear();
        world.FindAll(_units);
        _freeNow.Clear();
        foreach (var unit in _units)
        {
            if (unit.CompareTag(GameTags.Uncrowded) && unit.crowd is null)
            {
                _freeNow.Add(unit);
            }
        }

        foreach (var unit in _free)
        {
            if (!_freeNow.Contains(unit))
            {
                FreeUnitsTaken++;
            }
        }

        _free.Clear();
        _free.UnionWith(_freeNow);
    }

    private static bool Present(GameCrowd group)
    {
        foreach (var unit in group.units)
        {
            if (unit.Exists() && unit.SceneObject.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }
}
