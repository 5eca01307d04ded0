using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Runs one <see cref="AnimatorController"/> for its object: float, bool and trigger parameters by name (or by the
/// id of a name, <see cref="StringToHash"/>, which saves the look-up on paths taken every frame) and the
/// current state of the first layer. While enabled it advances every frame on scaled time, after the per-frame
/// calls and routines; each frame at most one transition fires. Switched off it stands still, and switched on
/// again it starts over from the default state, keeping its parameter values.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _bound;

    private float[] _floats = [];

    private float[] _velocities = [];

    private bool[] _flags = [];

    private AnimatorState? _state;

    private HashSet<string>? _warned;

    // The animator system's bookkeeping: a copy of a playing animator starts outside the system.
    internal int SystemIndex = -1;

    /// <summary>The state machine; shared with the template's other copies.</summary>
    public AnimatorController? Controller { get; set; }

    /// <summary>Playback rate of the whole animator.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>Passes through the current state's motion: 1 at the end of its first pass.</summary>
    public float NormalizedTime => _state is null ? 0f : StateTime / _state.Length;

    /// <summary>The current state of the first layer, or null without a controller.</summary>
    public AnimatorState? CurrentState
    {
        get
        {
            Bind();
            return _state;
        }
    }

    /// <summary>The name of the first layer's current state, or an empty string without a controller.</summary>
    public string CurrentStateName => CurrentState?.Name ?? string.Empty;

    /// <summary>Whether layer <paramref name="layer"/> is in the state of that name. Only layer 0 exists.</summary>
    public bool IsInState(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(layer, 0);
        return CurrentState is { } s && s.Name == name;
    }

    public bool HasParameter(string name) => Controller?.IndexOf(name) >= 0;

    /// <summary>The id of a parameter name (FNV-1a of its characters): the same name gives the same id in every controller.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        foreach (var ch in name)
        {
            hash = (hash ^ ch) * 16777619u;
        }

        return (int)hash;
    }

    public float GetFloat(int id) => FloatAt(FindId(id, AnimatorParameterType.Float));

    public void SetFloat(int id, float value) => SetFloatAt(FindId(id, AnimatorParameterType.Float), value);

    /// <summary>As <see cref="SetFloat(string, float, float, float)"/>, by id.</summary>
    public void SetFloat(int id, float value, float dampTime, float deltaTime) =>
        DampFloatAt(FindId(id, AnimatorParameterType.Float), value, dampTime, deltaTime);

    /// <summary>A bool, or whether a trigger is set, by id.</summary>
    public bool GetBool(int id) => FlagAt(FindId(id, AnimatorParameterType.Bool, AnimatorParameterType.Trigger));

    public void SetBool(int id, bool value) => SetFlagAt(FindId(id, AnimatorParameterType.Bool), value);

    public void SetTrigger(int id) => SetFlagAt(FindId(id, AnimatorParameterType.Trigger), true);

    public void ResetTrigger(int id) => SetFlagAt(FindId(id, AnimatorParameterType.Trigger), false);

    public float GetFloat(string name) => FloatAt(Find(name, AnimatorParameterType.Float));

    public void SetFloat(string name, float value) => SetFloatAt(Find(name, AnimatorParameterType.Float), value);

    /// <summary>
    /// Moves the float toward <paramref name="value"/> with critically damped smoothing that takes about
    /// <paramref name="dampTime"/> seconds, for a frame of <paramref name="deltaTime"/> seconds. Called every frame
    /// it settles on the value without overshooting; a damp time of 0 sets it at once.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        DampFloatAt(Find(name, AnimatorParameterType.Float), value, dampTime, deltaTime);

    /// <summary>A bool, or whether a trigger is set.</summary>
    public bool GetBool(string name) => FlagAt(Find(name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger));

    public void SetBool(string name, bool value) => SetFlagAt(Find(name, AnimatorParameterType.Bool), value);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetFlagAt(Find(name, AnimatorParameterType.Trigger), true);

    public void ResetTrigger(string name) => SetFlagAt(Find(name, AnimatorParameterType.Trigger), false);

    // The values by index; -1 (a parameter not found) reads as 0 or false and changes nothing.
    private float FloatAt(int i) => i < 0 ? 0f : _floats[i];

    private bool FlagAt(int i) => i >= 0 && _flags[i];

    private void SetFloatAt(int i, float value)
    {
        if (i >= 0)
        {
            _floats[i] = value;
            _velocities[i] = 0f;
        }
    }

    private void DampFloatAt(int i, float value, float dampTime, float deltaTime)
    {
        if (i >= 0)
        {
            _floats[i] = Smoothing.SmoothDamp(_floats[i], value, ref _velocities[i], dampTime, deltaTime);
        }
    }

    private void SetFlagAt(int i, bool value)
    {
        if (i >= 0)
        {
            _flags[i] = value;
        }
    }

    protected override void OnEnable()
    {
        Bind();
        _state = Controller?.DefaultState;
        StateTime = 0f;
        Array.Clear(_velocities);
        AnimatorSystem.Of(World).Add(this);
    }

    protected override void OnDisable() => AnimatorSystem.Of(World).Remove(this);

    /// <summary>One frame: the first transition whose conditions hold fires (from any state first), then time runs on.</summary>
    internal void Advance(float deltaTime)
    {
        Bind();
        if (_state is null)
        {
            return;
        }

        var fired = FirstReady(Controller!.AnyStateList) ?? FirstReady(_state.Transitions);
        if (fired is not null)
        {
            Consume(fired);
            _state = fired.To;
            StateTime = 0f;
        }

        var t = StateTime + (deltaTime * Speed * _state.Speed);

        // A state that does not loop holds its last pose; time still counts for exit times above 1.
        StateTime = t < 0f ? 0f : t;
    }

    private AnimatorTransition? FirstReady(List<AnimatorTransition> transitions)
    {
        foreach (var t in transitions)
        {
            if (t.From is null && t.To == _state && !t.CanTransitionToSelf)
            {
                continue;
            }

            if (t.ExitTime is { } exit && NormalizedTime < exit)
            {
                continue;
            }

            if (t.Conditions.Count == 0 && t.ExitTime is null)
            {
                continue;
            }

            if (AllHold(t))
            {
                return t;
            }
        }

        return null;
    }

    private bool AllHold(AnimatorTransition t)
    {
        var indices = t.ConditionIndices(Controller!);
        for (var k = 0; k < indices.Length; k++)
        {
            var c = t.Conditions[k];
            var i = indices[k];
            // A parameter added to the controller after this animator took its values is one it does not have.
            if (i < 0 || i >= _flags.Length)
            {
                return false;
            }

            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => _flags[i],
                AnimatorConditionMode.IfNot => !_flags[i],
                AnimatorConditionMode.Greater => _floats[i] > c.Threshold,
                AnimatorConditionMode.Less => _floats[i] < c.Threshold,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Consume(AnimatorTransition t)
    {
        var controller = Controller!;
        var indices = t.ConditionIndices(controller);
        for (var k = 0; k < indices.Length; k++)
        {
            var i = indices[k];
            if (i >= 0 && i < _flags.Length && controller.Parameters[i].Type == AnimatorParameterType.Trigger)
            {
                _flags[i] = false;
            }
        }
    }

    // Values follow the controller: a new controller starts every parameter from its default.
    private void Bind()
    {
        if (ReferenceEquals(_bound, Controller))
        {
            return;
        }

        _bound = Controller;
        var n = _bound?.Parameters.Count ?? 0;
        _floats = new float[n];
        _velocities = new float[n];
        _flags = new bool[n];
        for (var i = 0; i < n; i++)
        {
            var p = _bound!.Parameters[i];
            _floats[i] = p.DefaultFloat;
            _flags[i] = p.Type == AnimatorParameterType.Bool && p.DefaultBool;
        }

        _state = _bound?.DefaultState;
        StateTime = 0f;
    }

    private int Find(string name, AnimatorParameterType type, AnimatorParameterType alsoAccepted = (AnimatorParameterType)(-1))
    {
        Bind();
        var i = _bound?.IndexOf(name) ?? -1;
        return Accepts(i, type, alsoAccepted) ? i : Refuse($"'{name}'", i, type);
    }

    private int FindId(int id, AnimatorParameterType type, AnimatorParameterType alsoAccepted = (AnimatorParameterType)(-1))
    {
        Bind();
        var i = _bound?.IndexOfId(id) ?? -1;
        return Accepts(i, type, alsoAccepted) ? i : Refuse(i < 0 ? $"with id {id}" : $"'{_bound!.Parameters[i].Name}'", i, type);
    }

    private bool Accepts(int i, AnimatorParameterType type, AnimatorParameterType alsoAccepted) =>
        i >= 0 && _bound!.Parameters[i].Type is var actual && (actual == type || actual == alsoAccepted);

    // A misspelt or mistyped parameter is a content fault: say so once per animator instead of every frame.
    private int Refuse(string parameter, int i, AnimatorParameterType type)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(parameter))
        {
            var why = i < 0 ? "does not exist" : $"is not a {type}";
            World.Log.Warning($"Animator of '{Name}': parameter {parameter} {why}.");
        }

        return -1;
    }
}
