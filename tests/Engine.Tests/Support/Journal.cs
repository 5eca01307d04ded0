namespace Engine.Tests.Support;

/// <summary>Lines written by test components; a plain reference, so copies of a template share it.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = [];

    public void Add(string line) => Lines.Add(line);

    /// <summary>The lines so far, then empties the journal.</summary>
    public List<string> Take()
    {
        var lines = new List<string>(Lines);
        Lines.Clear();
        return lines;
    }
}
