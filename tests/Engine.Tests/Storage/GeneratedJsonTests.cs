using System.Text.Json;

namespace Engine.Tests.Storage;

public class GeneratedJsonTests
{
    // The shipped build has no reflection-based serialiser; the tests run without one too, so a JSON call that
    // still needs it throws here instead of only in the game.
    [Fact]
    public void Reflection_based_json_is_off_in_the_tests_as_in_the_shipped_build()
    {
        Assert.False(JsonSerializer.IsReflectionEnabledByDefault);
        Assert.Throws<InvalidOperationException>(() => JsonSerializer.Serialize(new SampleSettings()));
    }
}
