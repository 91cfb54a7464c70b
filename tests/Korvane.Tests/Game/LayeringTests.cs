using System.Reflection;

namespace Korvane.Tests.Game;

/// <summary>
/// The rules know nothing of the content built on them, and neither rules nor content draw: only
/// the executable talks to the window library.
/// </summary>
public class LayeringTests
{
    [Theory]
    [InlineData("Korvane.Platform", new[] { "Korvane.Game", "Korvane.Content", "korvane", "Raylib-cs" })]
    [InlineData("Korvane.Game", new[] { "Korvane.Content", "korvane", "Raylib-cs" })]
    [InlineData("Korvane.Content", new[] { "korvane", "Raylib-cs" })]
    public void An_assembly_references_nothing_above_it(string assembly, string[] forbidden)
    {
        var references = Assembly.Load(assembly).GetReferencedAssemblies().Select(r => r.Name).ToHashSet();
        foreach (var name in forbidden) Assert.DoesNotContain(name, references);
    }
}
