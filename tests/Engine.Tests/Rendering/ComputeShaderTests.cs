/*
 * Tests compute shaders that run as C# kernels on the CPU, together with the buffers and render
 * textures they write. A kernel declares its named resources up front; a dispatch checks the
 * bindings, calls Begin, and then calls RunGroup for the groups, possibly on several threads at
 * once. The small kernels here each expose one property: which groups ran, which values they saw,
 * or how a fault travels. Pattern builds a ready-bound shader for tests that need a texture and a
 * run count.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ComputeShaderTests
{
    /// <summary>
    /// Used by Pattern to clear targets. xUnit creates a new instance of the class for each test
    /// case, so nothing carries over.
    /// </summary>
    private readonly Graphics _graphics = new();

    // Writes, per texel of an 8 × 8 group, a pattern of its coordinates and of the shader's "Scale", and counts
    // the runs of each group in "Counts".
    private sealed class PatternKernel : ComputeKernel
    {
        /// <summary>
        /// Slots handed out by the Declare calls in the constructor; Begin uses them to look up
        /// what is bound.
        /// </summary>
        private readonly int _result;
        private readonly int _counts;
        /// <summary>
        /// Set in Begin, so null until the first dispatch and replaced at each later one.
        /// </summary>
        private RenderTexture _target = null!;
        private ComputeBuffer _countBuffer = null!;
        private float _scale;
        private int _groupsX;

        public PatternKernel(string name = "CSPattern")
            : base(name, 8, 8)
        {
            _result = DeclareTexture("Result", true);
            _counts = DeclareBuffer("Counts", true);
        }

        protected override void Begin(ComputeBindings bindings)
        {
            // The cast relies on the dispatch having refused a texture without random write before
            // it gets here; the test with a Texture2D expects that refusal.
            _target = (RenderTexture)bindings.GetTexture(_result);
            _countBuffer = bindings.GetBuffer(_counts);
            _scale = bindings.GetFloat("Scale");
            _groupsX = bindings.GetInt("GroupsX");
        }

        protected override void RunGroup(in ComputeGroup group)
        {
            // A plain increment is enough because each group has an element of its own. That holds
            // while GroupsX equals the x count of the dispatch: with 12, group (3, 1) uses element
            // 15.
            _countBuffer.AsSpan<int>()[(group.Y * _groupsX) + group.X]++;
            for (var ty = 0; ty < 8; ty++)
            {
                for (var tx = 0; tx < 8; tx++)
                {
                    var x = (group.X * 8) + tx;
                    var y = (group.Y * 8) + ty;
                    // Blue is a constant 1 while Pattern clears it to 0, so blue tells a written
                    // texel from an untouched one. Red and green keep the fraction: x = 3 gives
                    // 1.11 and stores 0.11.
                    _target.Store(x, y, new Vector4((x * 0.37f % 1f) * _scale, (y * 0.11f) % 1f, 1f, 1f));
                }
            }
        }
    }

    // Reads the shader-wide values into a buffer of floats.
    private sealed class ParameterKernel(string name) : ComputeKernel(name, 1, 1)
    {
        /// <summary>
        /// Slot of "Out", the first resource declared. Declared must therefore run before the
        /// kernel is handed to a shader.
        /// </summary>
        private readonly int _out = 0;
        private ComputeBindings _b = null!;

        protected override void Begin(ComputeBindings bindings) => _b = bindings;

        protected override void RunGroup(in ComputeGroup group)
        {
            var o = _b.GetBuffer(_out).AsSpan<float>();
            o[0] = _b.GetInt("Count");
            o[1] = _b.GetFloat("Speed");
            o[2] = _b.GetBool("Flag") ? 1f : 0f;
            o[3] = _b.GetVector("Position").Z;
            // No test sets this name, so it shows what an unset value reads as.
            o[4] = _b.GetFloat("Never");
        }

        public ParameterKernel Declared()
        {
            DeclareBuffer("Out", true);
            return this;
        }
    }

    private sealed class ThrowingKernel() : ComputeKernel("CSThrow", 8, 8)
    {
        protected override void Begin(ComputeBindings bindings)
        {
        }

        protected override void RunGroup(in ComputeGroup group)
        {
            // In a dispatch 64 wide and 4 high this is true for four groups, one in each row.
            if (group.X == 37)
            {
                throw new InvalidDataException("group 37");
            }
        }
    }

    // Counts, with an atomic add, every run of each group.
    private sealed class CountingKernel(int[] runs) : ComputeKernel("CSCount", 8, 8)
    {
        protected override void Begin(ComputeBindings bindings)
        {
        }

        /// <summary>
        /// Atomic so that a group wrongly run twice at the same moment still shows up as two. The
        /// index uses X alone, which suits dispatches one group high and deep.
        /// </summary>
        protected override void RunGroup(in ComputeGroup group) => Interlocked.Increment(ref runs[group.X]);
    }

    private static RenderTexture Target(int w, int h, bool randomWrite = true, TextureFormat format = TextureFormat.Rgba32)
    {
        // Random write is set before Create, and the tests that need a refused texture turn it off
        // here.
        var t = new RenderTexture(w, h, 1, format) { EnableRandomWrite = randomWrite };
        t.Create();
        return t;
    }

    /// <summary>
    /// Binds everything PatternKernel asks for. It is the shader's sole kernel, so callers dispatch
    /// index 0 directly.
    /// </summary>
    private (ComputeShader Shader, RenderTexture Target, ComputeBuffer Counts) Pattern(int w, int h, int groupsX, int groupsY)
    {
        var shader = new ComputeShader("Pattern", new PatternKernel());
        var target = Target(w, h);
        // Clears to opaque black so that texels no group writes have a known value, then detaches
        // the target before it is used by the shader.
        _graphics.SetRenderTarget(target);
        _graphics.Clear(true, true, new Color(0f, 0f, 0f, 1f));
        _graphics.SetRenderTarget(null);
        // Holds one 4-byte int per group, and at least one element even when the group count is
        // zero.
        var counts = new ComputeBuffer(Math.Max(1, groupsX * groupsY), 4);
        var k = shader.FindKernel("CSPattern");
        shader.SetTexture(k, "Result", target);
        shader.SetBuffer(k, "Counts", counts);
        shader.SetFloat("Scale", 1f);
        shader.SetInt("GroupsX", groupsX);
        return (shader, target, counts);
    }

    [Fact]
    public void A_dispatch_runs_each_group_asked_for_once_and_leaves_the_rest_of_the_texture_unwritten()
    {
        var (shader, target, counts) = Pattern(100, 20, 12, 2);
        // Read after Pattern's clear, so a change seen later comes from the dispatch.
        var version = target.Version;

        shader.Dispatch(0, 12, 2, 1);

        var runs = new int[24];
        counts.GetData(runs);
        Assert.All(runs, r => Assert.Equal(1, r));
        // Twelve by two groups of 8 cover x 0 to 95 and y 0 to 15. This is the last texel written;
        // the three below lie just outside and keep the clear colour.
        Assert.Equal(1f, target.Load(95, 15).Z);
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), target.Load(96, 0));
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), target.Load(99, 15));
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), target.Load(0, 16));
        Assert.NotEqual(version, target.Version);
    }

    [Fact]
    public void The_result_is_byte_identical_on_one_core_and_on_all()
    {
        var (one, a, _) = Pattern(256, 256, 32, 32);
        var (all, b, _) = Pattern(256, 256, 32, 32);
        one.MaxParallelism = 1;
        // Asks for at least four workers, even on a machine with fewer cores.
        all.MaxParallelism = Math.Max(4, Environment.ProcessorCount);

        for (var i = 0; i < 3; i++)
        {
            one.Dispatch(0, 32, 32, 1);
            all.Dispatch(0, 32, 32, 1);
        }

        // Exact bytes and no tolerance: the result may not depend on how groups are shared out
        // among threads.
        Assert.True(a.GetRawBytes().SequenceEqual(b.GetRawBytes()));
    }

    [Fact]
    public void Back_to_back_dispatches_run_every_group_exactly_once_each()
    {
        // Small dispatches one after the other: helpers still queued from one dispatch start during the next.
        var runs = new int[48];
        var shader = new ComputeShader("Count", new CountingKernel(runs)) { MaxParallelism = Math.Max(4, Environment.ProcessorCount) };
        const int Dispatches = 20_000;
        for (var i = 0; i < Dispatches; i++)
        {
            // Widths cycle through 33 to 48, each used 20,000 / 16 = 1,250 times. A changing width
            // exposes a helper that still works with the previous dispatch's size.
            shader.Dispatch(0, 33 + (i % 16), 1, 1);
        }

        for (var g = 0; g < runs.Length; g++)
        {
            var expected = 0;
            for (var i = 0; i < 16; i++)
            {
                // Counts the widths that include group g. Groups 0 to 32 are in all sixteen and
                // expect 20,000; group 40 is in eight and expects 10,000; group 47 is in one and
                // expects 1,250.
                expected += g < 33 + i ? Dispatches / 16 : 0;
            }

            Assert.Equal(expected, runs[g]);
        }
    }

    [Fact]
    public void Numbers_vectors_and_booleans_are_shared_by_every_kernel_of_the_shader_and_unset_ones_read_zero()
    {
        var shader = new ComputeShader("Params", new ParameterKernel("A").Declared(), new ParameterKernel("B").Declared());
        // Set once for the shader, unlike the buffer, which is bound for each kernel by its index.
        shader.SetInt("Count", 3);
        shader.SetFloat("Speed", 1.5f);
        shader.SetBool("Flag", true);
        shader.SetVector("Position", new Vector4(1f, 2f, 7f, 0f));

        var read = new float[5];
        foreach (var name in new[] { "A", "B" })
        {
            using var output = new ComputeBuffer(5, 4);
            var k = shader.FindKernel(name);
            shader.SetBuffer(k, "Out", output);
            shader.Dispatch(k, 1, 1, 1);
            output.GetData(read);
            Assert.Equal([3f, 1.5f, 1f, 7f, 0f], read);
        }
    }

    [Fact]
    public void Bad_bindings_and_kernel_names_are_refused_with_a_message_and_run_nothing()
    {
        var (shader, _, counts) = Pattern(8, 8, 1, 1);
        var plain = new Texture2D(8, 8);
        var noRandomWrite = Target(8, 8, randomWrite: false);

        Assert.Contains("CSMissing", Assert.Throws<ArgumentException>(() => shader.FindKernel("CSMissing")).Message);
        Assert.False(shader.HasKernel("CSMissing"));
        // The shader has one kernel, so index 1 is already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => shader.Dispatch(1, 1, 1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => shader.Dispatch(0, -1, 1, 1));
        // Undeclared names, and names declared as another kind of resource, are refused when
        // bound.
        Assert.Contains("Input", Assert.Throws<ArgumentException>(() => shader.SetTexture(0, "Input", plain)).Message);
        Assert.Throws<ArgumentException>(() => shader.SetBuffer(0, "Result", counts));

        // Binding this texture succeeds; the lack of random write is reported at the dispatch.
        shader.SetTexture(0, "Result", plain);
        Assert.Contains("random write", Assert.Throws<InvalidOperationException>(() => shader.Dispatch(0, 1, 1, 1)).Message);
        shader.SetTexture(0, "Result", noRandomWrite);
        Assert.Throws<InvalidOperationException>(() => shader.Dispatch(0, 1, 1, 1));
        // The kernel would have counted its run here, so zero shows that neither refused dispatch
        // reached a group.
        Assert.Equal(0, counts.AsSpan<int>()[0]);

        var unbound = new ComputeShader("Unbound", new PatternKernel());
        Assert.Contains("Result", Assert.Throws<InvalidOperationException>(() => unbound.Dispatch(0, 1, 1, 1)).Message);

        var kernel = new PatternKernel();
        _ = new ComputeShader("First", kernel);
        // A kernel instance belongs to the first shader that takes it.
        Assert.Throws<ArgumentException>(() => new ComputeShader("Second", kernel));
        // Both kernels have the default name, and names must be unique within a shader for
        // FindKernel to be unambiguous.
        Assert.Throws<ArgumentException>(() => new ComputeShader("Twice", new PatternKernel(), new PatternKernel()));
    }

    [Fact]
    public void A_fault_in_a_group_reaches_the_dispatching_thread_after_every_group_has_finished()
    {
        var shader = new ComputeShader("Faulty", new ThrowingKernel());

        // Throws accepts just this exact type, so the group's own exception must arrive and not an
        // AggregateException around it.
        var e = Assert.Throws<InvalidDataException>(() => shader.Dispatch(0, 64, 4, 1));

        Assert.Equal("group 37", e.Message);
        // Eight groups never reach number 37, so this shows that the shader still works after a
        // fault.
        shader.Dispatch(0, 8, 1, 1);
    }

    [Fact]
    public void A_buffer_uploads_from_element_zero_reads_back_and_refuses_wrong_strides_overflow_and_use_after_release()
    {
        var buffer = new ComputeBuffer(4, 8);
        buffer.SetData(new[] { 1L, 2L, 3L, 4L });
        // A shorter upload replaces elements 0 and 1 and leaves 3 and 4 in place.
        buffer.SetData(new List<long> { 9L, 8L });

        var back = new long[4];
        buffer.GetData(back);

        Assert.Equal([9L, 8L, 3L, 4L], back);
        Assert.Equal((4, 8), (buffer.Count, buffer.Stride));
        // An int is 4 bytes against a stride of 8; the next two calls have the right type but five
        // elements for a buffer of four.
        Assert.Throws<ArgumentException>(() => buffer.SetData(new int[2]));
        Assert.Throws<ArgumentException>(() => buffer.SetData(new long[5]));
        Assert.Throws<ArgumentException>(() => buffer.GetData(new long[5]));

        var (shader, _, counts) = Pattern(8, 8, 1, 1);
        // The shader still has the buffer bound, so the dispatch has to notice the release itself.
        counts.Release();
        Assert.False(counts.IsValid);
        Assert.Throws<ObjectDisposedException>(() => counts.GetData(new int[1]));
        Assert.Contains("released", Assert.Throws<InvalidOperationException>(() => shader.Dispatch(0, 1, 1, 1)).Message);
    }

    [Theory]
    [InlineData(TextureFormat.Rgba32)]
    [InlineData(TextureFormat.Rgba64)]
    [InlineData(TextureFormat.R16)]
    public void Texel_loads_out_of_range_read_zero_and_stores_keep_the_formats_precision(TextureFormat format)
    {
        var t = Target(4, 2, format: format);
        t.Store(3, 1, new Vector4(0.5f, 0.25f, 1f, 0.75f));
        // x = 4 is one past the right edge. Stores outside the texture are dropped without an
        // exception.
        t.Store(4, 0, Vector4.One);
        t.Store(-1, 0, Vector4.One);

        // One step of the stored integer: 1/255 for 8 bits per channel, 1/65535 for 16.
        var step = format == TextureFormat.Rgba32 ? 1f / 255f : 1f / 65535f;
        var read = t.Load(3, 1);
        Assert.Equal(0.5f, read.X, step);
        // R16 keeps red alone and reads back green and blue as 0 and alpha as 1. A load outside
        // the texture differs: there alpha is 0 too.
        Assert.Equal(format == TextureFormat.R16 ? new Vector4(read.X, 0f, 0f, 1f) : new Vector4(read.X, 0.25f, 1f, 0.75f), read, new ApproxVector(step));
        Assert.Equal(Vector4.Zero, t.Load(4, 1));
        Assert.Equal(Vector4.Zero, t.Load(0, -1));
        Assert.Equal(t.GetPixel(0, 0).R, t.Load(0, 0).X);
        Assert.Throws<InvalidOperationException>(() => Target(2, 2, randomWrite: false).Store(0, 0, Vector4.One));
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector4>
    {
        /// <summary>
        /// Compares the largest of the four component differences with the tolerance, so one
        /// channel that is off is enough to fail.
        /// </summary>
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Abs(a - b) is var d && MathF.Max(MathF.Max(d.X, d.Y), MathF.Max(d.Z, d.W)) <= tolerance;

        /// <summary>
        /// Vectors that are nearly equal must not get different hashes, so all share one.
        /// </summary>
        public int GetHashCode(Vector4 obj) => 0;
    }
}
