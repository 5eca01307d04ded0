namespace Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another, taken when every condition holds and, with an exit
/// time, once the source state has played that far (in normalised time). Triggers it tests are consumed when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    // The parameter index of each condition, looked up by name once rather than on every check; taken afresh when
    // conditions or the controller's parameters were added since.
    private int[] _indices = [];
    private int _indicesForParameters = -1;

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Normalised time of the source state from which the transition may fire; null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For a transition from any state: may it fire while its target is already the current state.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Adds a condition; returns this transition for chaining.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Fires only once the source state reached <paramref name="normalizedTime"/>; returns this transition.</summary>
    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>The parameter indices of the conditions in <paramref name="controller"/> (−1 for a name it lacks).</summary>
    internal int[] ConditionIndices(AnimatorController controller)
    {
        if (_indices.Length != _conditions.Count || _indicesForParameters != controller.Parameters.Count)
        {
            var indices = new int[_conditions.Count];
            for (var k = 0; k < indices.Length; k++)
            {
                indices[k] = controller.IndexOf(_conditions[k].Parameter);
            }

            _indices = indices;
            _indicesForParameters = controller.Parameters.Count;
        }

        return _indices;
    }

    public override string ToString() => $"{From?.Name ?? "Any State"} -> {To.Name}";
}
