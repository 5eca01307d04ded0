using System.Collections;
using Engine.Core;

namespace Engine.Tests.Support;

/// <summary>Writes every engine call it receives to a shared journal as "label.Call", and runs optional hooks.</summary>
public sealed class Recorder : Behaviour
{
    public Journal? journal;
    public string label = "?";
    public Action<Recorder>? onAwake;
    public Action<Recorder>? onStart;
    public Action<Recorder>? onUpdate;
    public Action<Recorder>? onLateUpdate;
    public int updates;
    public int counted;

    /// <summary>Adds a recorder on a new object (made inside a build when the caller opened one).</summary>
    public static Recorder On(World world, string label, Journal journal, Transform? parent = null)
    {
        using (world.Build())
        {
            var r = world.CreateObject(label, parent).AddComponent<Recorder>();
            r.label = label;
            r.journal = journal;
            return r;
        }
    }

    protected override void Awake()
    {
        Write("Awake");
        onAwake?.Invoke(this);
    }

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start()
    {
        Write("Start");
        onStart?.Invoke(this);
    }

    protected override void Update()
    {
        updates++;
        Write("Update");
        onUpdate?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        Write("LateUpdate");
        onLateUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");

    /// <summary>A routine that counts the frames it runs in.</summary>
    public IEnumerator Counting() => CountingFrom(0);

    public IEnumerator CountingFrom(int start)
    {
        counted = start;
        while (true)
        {
            counted++;
            yield return null;
        }
    }

    /// <summary>A target for delayed calls and messages.</summary>
    public void Tick() => Write("invoke");

    public void Write(string call) => journal?.Add($"{label}.{call}");
}
