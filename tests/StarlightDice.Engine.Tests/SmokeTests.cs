/*
 * Passes whenever the test project compiles and its tests are discovered.
 */
namespace StarlightDice.Tests.Smoke;

public class SmokeTests
{
    [Fact]
    public void Builds() => Assert.True(true);
}
