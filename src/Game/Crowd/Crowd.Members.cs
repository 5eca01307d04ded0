using Engine.Core;
using Engine.Physics;

namespace CrowdBattle.Game.Crowd;

// Which colliders belong to the crowd, asked of every unit in sight each pass and of every bullet that hits: a count
// per collider beside the list (the list may hold one twice), so that the question costs one look-up instead of a
// walk through the list.
public partial class Crowd
{
    private readonly Dictionary<Collider, int> _memberCounts = new(ReferenceEqualityComparer.Instance);

    // The list the counts were taken from and how many entries it had: a list swapped or changed from outside the
    // crowd's own methods is counted afresh.
    private List<Collider>? _countedList;

    private int _countedEntries;

    private Predicate<Collider>? _isStranger;

    /// <summary>Whether <paramref name="collider"/> is in <see cref="unitsColliders"/>.</summary>
    internal bool HasMemberCollider(Collider collider)
    {
        if (_countedList != unitsColliders || _countedEntries != unitsColliders.Count)
        {
            RecountMembers();
        }

        return _memberCounts.ContainsKey(collider);
    }

    /// <summary>True for a collider that is not one of the crowd's, for queries that look for strangers.</summary>
    private Predicate<Collider> IsStranger => _isStranger ??= c => !HasMemberCollider(c);

    private void AddMemberCollider(Collider collider)
    {
        unitsColliders.Add(collider);
        if (_countedList == unitsColliders && _countedEntries == unitsColliders.Count - 1)
        {
            _memberCounts[collider] = _memberCounts.GetValueOrDefault(collider) + 1;
            _countedEntries++;
        }
    }

    private void RemoveMemberCollider(Collider collider)
    {
        if (!unitsColliders.Remove(collider) || _countedList != unitsColliders || _countedEntries != unitsColliders.Count + 1)
        {
            return;
        }

        _countedEntries--;
        var left = _memberCounts[collider] - 1;
        if (left == 0)
        {
            _memberCounts.Remove(collider);
        }
        else
        {
            _memberCounts[collider] = left;
        }
    }

    private void ClearMemberColliders()
    {
        unitsColliders.Clear();
        _memberCounts.Clear();
        _countedList = unitsColliders;
        _countedEntries = 0;
    }

    private void RecountMembers()
    {
        _memberCounts.Clear();
        foreach (var collider in unitsColliders)
        {
            _memberCounts[collider] = _memberCounts.GetValueOrDefault(collider) + 1;
        }

        _countedList = unitsColliders;
        _countedEntries = unitsColliders.Count;
    }
}
