/*
 * Fails, listing the names line by line, when DocumentationCheck finds public types without a
 * summary in EngineContext's assembly.
 */
namespace Engine.Tests.Testing;

public class DocumentationTests
{
    [Fact]
    public void Every_public_engine_type_has_a_summary()
    {
        var missing = DocumentationCheck.TypesWithoutSummary(typeof(EngineContext).Assembly);
        Assert.True(missing.Count == 0, "Public types without a summary:\n" + string.Join("\n", missing));
    }
}
