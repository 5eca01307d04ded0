using System.Collections.Immutable;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Core;

namespace CrowdBattle.Game.Crowd;

/// <summary>
/// Turns a unit's animator parameters and state into motion of its figure's parts: legs and arms swing and the body
/// bobs with "Blend" (0 standing, 1 running), the arms hold the gun forward and it kicks back while "shooting",
/// the figure falls over in a state "death0", "death1" or "death2" (backward, forward, sideways) and jumps with
/// its arms up in the state "win". Each part turns about its own origin, so put a part's joint there.
/// The pose runs in the late pass, after the animator has advanced.
/// </summary>
public sealed class FigurePose : Behaviour
{
    /// <summary>A random offset of the figure's stride, 0 to 1.</summary>
    public const string RandomParameter = "Random";

    /// <summary>0 standing, 1 running.</summary>
    public const string BlendParameter = "Blend";

    public const string ShootingParameter = "shooting";

    // Set on every member every frame, so by id.
    internal static readonly int BlendId = Animator.StringToHash(BlendParameter);
    internal static readonly int ShootingId = Animator.StringToHash(ShootingParameter);
    private static readonly int RandomId = Animator.StringToHash(RandomParameter);

    /// <summary>The trigger and the state of the cheer.</summary>
    public const string Win = "win";

    /// <summary>The three ways to fall, each a trigger and a state of that name.</summary>
    internal static readonly ImmutableArray<string> DeathTriggers = ["death0", "death1", "death2"];

    private const int PartCount = 8;
    private const int ModelPart = 0;
    private const int BodyPart = 1;
    private const int HeadPart = 2;
    private const int LeftArmPart = 3;
    private const int RightArmPart = 4;
    private const int LeftLegPart = 5;
    private const int RightLegPart = 6;
    private const int GunPart = 7;

    // The parts' poses when first seen; a copy of a posed figure keeps its source's rest pose, since its parts
    // start where the source's stood.
    [DesignerData]
    private readonly Vector3[] _restPosition = new Vector3[PartCount];
    [DesignerData]
    private readonly Quaternion[] _restRotation = new Quaternion[PartCount];
    [DesignerData]
    private bool _hasRest;

    private AnimatorController? _checked;

    private bool _hasBlend;

    private bool _hasShooting;

    private bool _hasRandom;

    // What each part was last posed from and given: a part whose inputs are the very same and whose pose nobody
    // changed since keeps it, without its turn being worked out again (a figure standing still, the legs and head of
    // one that shoots where it stands).
    private const int Inputs = 9;
    private readonly int[] _lastInputs = new int[PartCount * Inputs];
    private readonly bool[] _posed = new bool[PartCount];
    private readonly Vector3[] _lastPosition = new Vector3[PartCount];
    private readonly Quaternion[] _lastRotation = new Quaternion[PartCount];

    private float _stridePhase;
    private float _recoilPhase;
    private float _shootWeight;

    /// <summary>The animator to follow; the one on this object when not set.</summary>
    public Animator? Animator { get; set; }

    /// <summary>The transform that holds every part: it falls over and jumps. Without it the body does.</summary>
    public Transform? Model { get; set; }

    public Transform? Body { get; set; }

    public Transform? Head { get; set; }

    public Transform? LeftArm { get; set; }

    public Transform? RightArm { get; set; }

    public Transform? LeftLeg { get; set; }

    public Transform? RightLeg { get; set; }

    public Transform? Gun { get; set; }

    /// <summary>Leg swing either way at a full run, in degrees.</summary>
    public float StrideDegrees { get; set; } = 35f;

    /// <summary>Arm swing either way at a full run, in degrees.</summary>
    public float ArmSwingDegrees { get; set; } = 25f;

    /// <summary>Stride cycles per second at a full run.</summary>
    public float StridesPerSecond { get; set; } = 2.2f;

    public float BobHeight { get; set; } = 0.06f;

    /// <summary>How far the gun kicks back along its own −z on each shot.</summary>
    public float RecoilDistance { get; set; } = 0.12f;

    public float RecoilsPerSecond { get; set; } = 7f;

    public float JumpHeight { get; set; } = 0.5f;

    public float JumpsPerSecond { get; set; } = 1.6f;

    /// <summary>Seconds a fall takes to reach the ground.</summary>
    public float FallSeconds { get; set; } = 0.45f;

    /// <summary>
    /// A controller with the figure's parameters (float "Random" and "Blend", bool "shooting", triggers "win",
    /// "death0", "death1", "death2") and states: "Locomotion" (the default), "win" (from "Locomotion" on "win")
    /// and the three death states (from any state on their trigger; they hold until the animator starts over).
    /// </summary>
    public static AnimatorController CreateController(string name = "Figure")
    {
        var c = new AnimatorController(name)
            .AddFloat(RandomParameter)
            .AddFloat(BlendParameter)
            .AddBool(ShootingParameter)
            .AddTrigger(Win);
        foreach (var death in DeathTriggers)
        {
            c.AddTrigger(death);
        }

        c.AddState("Locomotion");
        c.AddState(Win, 1f / 1.6f);
        foreach (var death in DeathTriggers)
        {
            c.AddState(death, 1f, loop: false);
            c.AddAnyStateTransition(death).When(death);
        }

        c.AddTransition("Locomotion", Win).When(Win);
        return c;
    }

    protected override void Awake() => Animator ??= GetComponent<Animator>();

    protected override void LateUpdate()
    {
        var animator = Animator;
        if (!animator.Exists())
        {
            return;
        }

        CaptureRest();
        CheckParameters(animator);
        var dt = World.Time.DeltaTime;

        var blend = _hasBlend ? Math.Clamp(animator.GetFloat(BlendId), 0f, 1f) : 0f;
        var offset = _hasRandom ? animator.GetFloat(RandomId) * MathF.Tau : 0f;
        var shooting = _hasShooting && animator.GetBool(ShootingId);

        // Slow walkers still step at a quarter of the running rate, so small blends do not look frozen.
        _stridePhase = (_stridePhase + (dt * MathF.Tau * StridesPerSecond * MathF.Max(blend, 0.25f))) % MathF.Tau;
        _shootWeight = Approach(_shootWeight, shooting ? 1f : 0f, dt * 10f);
        _recoilPhase = shooting ? (_recoilPhase + (dt * RecoilsPerSecond)) % 1f : 0f;
        var kick = _shootWeight * (_recoilPhase < 0.3f ? 1f - (_recoilPhase / 0.3f) : 0f);

        var stateName = animator.CurrentStateName;
        var stateTime = animator.StateTime;
        var deathVariant = DeathVariant(stateName);
        var fall = deathVariant < 0 ? 0f : EaseIn(Math.Clamp(stateTime / MathF.Max(FallSeconds, 0.01f), 0f, 1f));
        var win = stateName == Win ? 1f : 0f;
        var jump = win * MathF.Abs(MathF.Sin(MathF.PI * JumpsPerSecond * stateTime)) * JumpHeight;

        // Running sways fade out while the figure falls or cheers.
        var moving = blend * (1f - fall) * (1f - win);
        var stride = MathF.Sin(_stridePhase + offset);
        var swing = stride * moving;

        Pose(LeftLeg, LeftLegPart, Vector3.Zero, Turn.Euler, swing * StrideDegrees, 0f, 0f);
        Pose(RightLeg, RightLegPart, Vector3.Zero, Turn.Euler, -swing * StrideDegrees, 0f, 0f);

        // Arms swing against the legs, come up to hold the gun while shooting and go up to cheer.
        var aim = -80f - (10f * kick);
        var hold = _shootWeight * (1f - win);
        var leftArm = Lerp(Lerp(-swing * ArmSwingDegrees, aim, hold), -165f, win);
        var rightArm = Lerp(Lerp(swing * ArmSwingDegrees, aim, hold), -165f, win);
        Pose(LeftArm, LeftArmPart, Vector3.Zero, Turn.Euler, leftArm, 0f, -12f * win);
        Pose(RightArm, RightArmPart, Vector3.Zero, Turn.Euler, rightArm, 0f, 12f * win);

        var bob = MathF.Abs(stride) * BobHeight * moving;
        var bodyX = -3f * kick;
        var bodyZ = stride * 4f * moving;
        Pose(Head, HeadPart, Vector3.Zero, Turn.Euler, MathF.Sin((2f * _stridePhase) + offset) * 3f * moving, 0f, 0f);
        Pose(Gun, GunPart, new Vector3(0f, 0f, -RecoilDistance * kick), Turn.None, 0f, 0f, 0f);

        if (Model.Exists())
        {
            Pose(Body, BodyPart, new Vector3(0f, bob, 0f), Turn.Euler, bodyX, 0f, bodyZ);
            Pose(Model, ModelPart, new Vector3(0f, jump, 0f), Turn.Fall, 0f, 0f, 0f, deathVariant, fall);
        }
        else
        {
            Pose(Body, BodyPart, new Vector3(0f, bob + jump, 0f), Turn.FallThenEuler, bodyX, 0f, bodyZ, deathVariant, fall);
        }
    }

    /// <summary>How a part's turn is made from its angles and its fall.</summary>
    private enum Turn
    {
        None,
        Euler,
        Fall,
        FallThenEuler,
    }

    private void CaptureRest()
    {
        if (_hasRest)
        {
            return;
        }

        _hasRest = true;
        Span<int> parts = [ModelPart, BodyPart, HeadPart, LeftArmPart, RightArmPart, LeftLegPart, RightLegPart, GunPart];
        foreach (var p in parts)
        {
            var t = PartAt(p);
            if (t is not null)
            {
                _restPosition[p] = t.LocalPosition;
                _restRotation[p] = t.LocalRotation;
            }
        }
    }

    private Transform? PartAt(int part) => part switch
    {
        ModelPart => Model,
        BodyPart => Body,
        HeadPart => Head,
        LeftArmPart => LeftArm,
        RightArmPart => RightArm,
        LeftLegPart => LeftLeg,
        RightLegPart => RightLeg,
        _ => Gun,
    };

    private void CheckParameters(Animator animator)
    {
        if (ReferenceEquals(_checked, animator.Controller) && _checked is not null)
        {
            return;
        }

        _checked = animator.Controller;
        _hasBlend = animator.HasParameter(BlendParameter);
        _hasShooting = animator.HasParameter(ShootingParameter);
        _hasRandom = animator.HasParameter(RandomParameter);
    }

    // Offsets are in the part's own frame at rest: a gun kicks back along its own barrel.
    private void Pose(Transform? part, int index, Vector3 offset, Turn kind, float x, float y, float z, int variant = -1, float fall = 0f)
    {
        if (part is null)
        {
            return;
        }

        var at = index * Inputs;
        var same = _posed[index] & Same(at, offset.X) & Same(at + 1, offset.Y) & Same(at + 2, offset.Z)
            & Same(at + 3, x) & Same(at + 4, y) & Same(at + 5, z) & Same(at + 6, (int)kind) & Same(at + 7, variant) & Same(at + 8, fall);
        if (same && Bits(part.LocalPosition) == Bits(_lastPosition[index]) && Bits(part.LocalRotation) == Bits(_lastRotation[index]))
        {
            return;
        }

        var turn = kind switch
        {
            Turn.Euler => Rotations.Euler(x, y, z),
            Turn.Fall => FallTurn(variant, fall),
            Turn.FallThenEuler => FallTurn(variant, fall) * Rotations.Euler(x, y, z),
            _ => Quaternion.Identity,
        };
        var rest = _restRotation[index];
        part.SetLocalPositionAndRotation(_restPosition[index] + Rotations.Rotate(rest, offset), rest * turn);
        _posed[index] = true;
        _lastPosition[index] = part.LocalPosition;
        _lastRotation[index] = part.LocalRotation;
    }

    private static Quaternion FallTurn(int variant, float fall) => variant switch
    {
        0 => Rotations.Euler(-90f * fall, 0f, 0f),
        1 => Rotations.Euler(90f * fall, 0f, 0f),
        2 => Rotations.Euler(0f, 0f, 90f * fall),
        _ => Quaternion.Identity,
    };

    // Compares with what the part was last posed from, and keeps the new value for next time.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Same(int at, float value) => Same(at, BitConverter.SingleToInt32Bits(value));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Same(int at, int value)
    {
        var same = _lastInputs[at] == value;
        _lastInputs[at] = value;
        return same;
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

    private static int DeathVariant(string state) =>
        state.Length == 6 && state.StartsWith("death", StringComparison.Ordinal) && state[5] is >= '0' and <= '2' ? state[5] - '0' : -1;

    private static float Approach(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float EaseIn(float t) => t * t;
}
