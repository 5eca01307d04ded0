namespace Engine.Animation;

/// <summary>
/// A state machine asset shared by every animator of one template: parameters with their defaults, named states
/// (the first added is the default one) and the transitions between them.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _parameterById = [];
    private readonly List<AnimatorState> _states = [];
    private readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _anyStateTransitions = [];

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions checked before the current state's own, whatever that state is, in the order added.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    internal List<AnimatorTransition> AnyStateList => _anyStateTransitions;

    /// <summary>The state an animator starts in (and returns to when switched on again).</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float, DefaultFloat: defaultValue));

    public AnimatorController AddBool(string name, bool defaultValue = false) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, DefaultBool: defaultValue));

    public AnimatorController AddTrigger(string name) =>
        AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger));

    /// <summary>Adds a state; the first one added becomes the default state.</summary>
    public AnimatorState AddState(string name, float length = 1f, bool loop = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_stateByName.ContainsKey(name))
        {
            throw new ArgumentException($"State '{name}' already exists in {Name}.", nameof(name));
        }

        var state = new AnimatorState(name, _states.Count, length > 0f ? length : 1f, loop);
        _states.Add(state);
        _stateByName[name] = state;
        DefaultState ??= state;
        return state;
    }

    /// <summary>Adds a transition between two named states, checked in the order added.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = GetState(from);
        var transition = new AnimatorTransition(source, GetState(to));
        source.Transitions.Add(transition);
        return transition;
    }

    /// <summary>Adds a transition that may fire from whatever state is current.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var transition = new AnimatorTransition(null, GetState(to));
        _anyStateTransitions.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string name) => _stateByName.TryGetValue(name, out var s) ? s : null;

    /// <summary>The index of a parameter, or −1.</summary>
    public int IndexOf(string parameter) => _parameterIndex.TryGetValue(parameter, out var i) ? i : -1;

    /// <summary>The index of the parameter whose name has that id (<see cref="Animator.StringToHash"/>), or −1.</summary>
    public int IndexOfId(int id) => _parameterById.TryGetValue(id, out var i) ? i : -1;

    private AnimatorState GetState(string name) =>
        FindState(name) ?? throw new ArgumentException($"State '{name}' does not exist in {Name}.", nameof(name));

    private AnimatorController AddParameter(AnimatorParameter parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter.Name);
        if (_parameterIndex.ContainsKey(parameter.Name))
        {
            throw new ArgumentException($"Parameter '{parameter.Name}' already exists in {Name}.", nameof(parameter));
        }

        var id = Animator.StringToHash(parameter.Name);
        if (_parameterById.TryGetValue(id, out var other))
        {
            throw new ArgumentException($"Parameters '{_parameters[other].Name}' and '{parameter.Name}' of {Name} have the same id.", nameof(parameter));
        }

        _parameterById[id] = _parameters.Count;
        _parameterIndex[parameter.Name] = _parameters.Count;
        _parameters.Add(parameter);
        return this;
    }
}
