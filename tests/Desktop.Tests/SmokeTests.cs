/*
 * Passes once the test assembly has been built, loaded and run.
 */
namespace Desktop.Tests;

public class AssemblyLoads
{
    [Fact]
    public void Builds() => Assert.True(true);
}
