using Engine.Rendering;

namespace CrowdBattle.Game.Tests.Fixtures;

/// <summary>
/// A kernel that computes nothing: it declares the resources a stage should bind, keeps the bindings of the last
/// dispatch and records the groups that ran, to show what a stage asks of the compute layer.
/// </summary>
public sealed class ProbeKernel : ComputeKernel
{
    private readonly Dictionary<string, int> _slots = new(StringComparer.Ordinal);
    private int _maxX;
    private int _maxY;
    private int _maxZ;
    private int _groups;

    public ProbeKernel(string name, int threads, params (string Name, ComputeResourceKind Kind, bool Written)[] resources)
        : base(name, threads, threads)
    {
        foreach (var (n, kind, written) in resources)
        {
            _slots[n] = kind == ComputeResourceKind.Texture ? DeclareTexture(n, written) : DeclareBuffer(n, written);
        }
    }

    public int Dispatches { get; private set; }

    /// <summary>The group counts of the last dispatch, as seen from the groups that ran.</summary>
    public (int X, int Y, int Z) Groups => (_maxX + 1, _maxY + 1, _maxZ + 1);

    public int GroupsRun => _groups;

    public ComputeBindings? Last { get; private set; }

    public Texture Texture(string name) => Last!.GetTexture(_slots[name]);

    public ComputeBuffer Buffer(string name) => Last!.GetBuffer(_slots[name]);

    /// <summary>A shader holding only this kernel, running its groups on one thread.</summary>
    public ComputeShader Shader() => new(Name + " probe", this) { MaxParallelism = 1 };

    protected override void Begin(ComputeBindings bindings)
    {
        Dispatches++;
        Last = bindings;
        _maxX = _maxY = _maxZ = -1;
        _groups = 0;
    }

    protected override void RunGroup(in ComputeGroup group)
    {
        _groups++;
        _maxX = Math.Max(_maxX, group.X);
        _maxY = Math.Max(_maxY, group.Y);
        _maxZ = Math.Max(_maxZ, group.Z);
    }
}
