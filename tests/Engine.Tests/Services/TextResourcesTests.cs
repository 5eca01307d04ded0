/*
 * Tests loading text by relative path from a resource root, with a real folder tree built in the
 * constructor for each test case.
 */
using Engine.Services;
using CrowdBattle.Testing;

namespace Engine.Tests.Services;

public sealed class TextResourcesTests : IDisposable
{
    private readonly Host _host = new();
    private readonly TextResources _resources;

    public TextResourcesTests()
    {
        var root = Path.Combine(_host.Folder, "Resources");
        Directory.CreateDirectory(Path.Combine(root, "TextFiles"));
        File.WriteAllText(Path.Combine(root, "TextFiles", "names.txt"), "Ann\n\nBob");
        // Lies beside the root, so "../secret" names a file that exists: a null result then proves
        // refusal, not absence.
        File.WriteAllText(Path.Combine(_host.Folder, "secret.txt"), "no");
        _resources = new TextResources(root);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The .txt extension is optional. Missing, escaping and empty paths all give null instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("TextFiles/names", "Ann\n\nBob")]
    [InlineData("TextFiles/names.txt", "Ann\n\nBob")]
    [InlineData("TextFiles/missing", null)]
    [InlineData("../secret", null)]
    [InlineData("", null)]
    public void Text_files_load_by_path_and_nothing_outside_the_resource_folder(string path, string? expected)
    {
        Assert.Equal(expected, _resources.Load(path));
    }

    [Fact]
    public void A_root_given_with_a_trailing_separator_holds_its_files()
    {
        // The check that a path stays under the root must cope with a separator already there,
        // neither refusing valid files nor letting "../" out.
        var root = Path.Combine(_host.Folder, "Resources") + Path.DirectorySeparatorChar;

        Assert.Equal("Ann\n\nBob", new TextResources(root).Load("TextFiles/names"));
        Assert.Null(new TextResources(root).Load("../secret"));
    }
}
