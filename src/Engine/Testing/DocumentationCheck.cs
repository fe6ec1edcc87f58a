using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Xml.Linq;

namespace Engine.Testing;

/// <summary>Finds the public types of an assembly that its documentation file gives no summary.</summary>
public static class DocumentationCheck
{
    /// <summary>
    /// The documentation ids ("T:Namespace.Type") of the public types of <paramref name="assembly"/> with no summary
    /// (nor an inherited one) in the documentation file next to it, sorted; throws when there is no such file.
    /// </summary>
    [UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "A check the tests run over the build output (the assembly file and its documentation file beside it); the game never calls it.")]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A check the tests run over the build output (the assembly file and its documentation file beside it); the game never calls it.")]
    public static IReadOnlyList<string> TypesWithoutSummary(Assembly assembly)
    {
        string xmlPath = Path.ChangeExtension(assembly.Location, ".xml");
        if (!File.Exists(xmlPath)) throw new FileNotFoundException("No documentation file next to " + assembly.Location, xmlPath);
        var documented = XDocument.Load(xmlPath).Descendants("member")
            .Where(m => m.Element("summary") is { } s && s.Value.Trim().Length > 0 || m.Element("inheritdoc") != null)
            .Select(m => (string?)m.Attribute("name"))
            .ToHashSet(StringComparer.Ordinal);
        return assembly.GetExportedTypes()
            .Select(t => "T:" + t.FullName!.Replace('+', '.'))
            .Where(id => !documented.Contains(id))
            .OrderBy(id => id, StringComparer.Ordinal)
            .ToArray();
    }
}
