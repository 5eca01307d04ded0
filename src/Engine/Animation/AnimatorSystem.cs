using Engine.Core;

namespace Engine.Animation;

/// <summary>Advances every enabled animator once a frame, after the per-frame calls and routines, before the late pass.</summary>
internal sealed class AnimatorSystem : WorldSystem
{
    private readonly List<Animator> _animators = [];
    private readonly World _world;

    public AnimatorSystem(World world) => _world = world;

    public static AnimatorSystem Of(World world) => world.Animators;

    public void Add(Animator animator)
    {
        if (animator.SystemIndex >= 0)
        {
            return;
        }

        animator.SystemIndex = _animators.Count;
        _animators.Add(animator);
    }

    public void Remove(Animator animator)
    {
        var i = animator.SystemIndex;
        if (i < 0 || i >= _animators.Count || _animators[i] != animator)
        {
            return;
        }

        // Swap with the last: the order of animators does not matter.
        var last = _animators[^1];
        _animators[i] = last;
        last.SystemIndex = i;
        _animators.RemoveAt(_animators.Count - 1);
        animator.SystemIndex = -1;
    }

    protected internal override void TimedStep()
    {
        var dt = _world.Time.DeltaTime;
        for (var i = 0; i < _animators.Count; i++)
        {
            _animators[i].Advance(dt);
        }
    }
}
