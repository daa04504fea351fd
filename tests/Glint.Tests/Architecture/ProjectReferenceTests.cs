/*
 * Reads the ProjectReference entries of each project file and compares the whole list with the one
 * expected, so an extra reference fails as surely as a missing one.
 */
using System.Xml.Linq;
using Xunit;

namespace Glint.Tests.Architecture;

/// <summary>The projects depend one way: Desktop → Game → Platform → the wire contract, and the backend on the contract alone.</summary>
public sealed class ProjectReferenceTests
{
    /// <summary>
    /// "..\Glint.Wire\Glint.Wire.csproj" becomes "Glint.Wire". Backslashes are turned first because
    /// Path does not split at them outside Windows; sorting makes the order in the file irrelevant.
    /// </summary>
    public static IEnumerable<string> References(string csproj) =>
        XDocument.Load(Path.Combine(SourceTree.Root, csproj)).Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension((string)r.Attribute("Include")!.Value.Replace('\\', '/')))
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// An empty expectation means no project references at all.
    /// </summary>
    [Theory]
    [InlineData("src/Glint.Wire/Glint.Wire.csproj", "")]
    [InlineData("src/Glint.Platform/Glint.Platform.csproj", "Glint.Wire")]
    [InlineData("src/Glint.Game/Glint.Game.csproj", "Glint.Platform")]
    [InlineData("src/Glint.Desktop/Glint.Desktop.csproj", "Glint.Game")]
    [InlineData("src/Glint.Backend/Glint.Backend.csproj", "Glint.Wire")]
    public void A_project_references_only_the_layers_below_it(string csproj, string expected)
    {
        Assert.Equal(expected, string.Join(",", References(csproj)));
    }
}
