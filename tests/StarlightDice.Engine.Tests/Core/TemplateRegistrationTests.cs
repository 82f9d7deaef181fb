/*
 * Checks that registering the same builder again under a path keeps the node already built there,
 * while a different builder leads to a new one.
 */
using StarlightDice.Engine.Hosting;

namespace StarlightDice.Engine.Tests.Core;

public sealed class TemplateRegistrationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        Resources.Unregister("Test/Replaced");
        _host.Dispose();
    }

    /// <summary>
    /// Passed as a method group, a static method gives equal delegates each time, so both
    /// registrations of First count as the same builder.
    /// </summary>
    private static Node First() => new("first");

    private static Node Second() => new("second");

    [Fact]
    public void Another_builder_replaces_a_built_template_and_the_same_builder_keeps_it()
    {
        Resources.RegisterTemplate("Test/Replaced", First);
        var first = Resources.Load<Node>("Test/Replaced")!;

        Resources.RegisterTemplate("Test/Replaced", First);
        Assert.Same(first, Resources.Load<Node>("Test/Replaced"));

        Resources.RegisterTemplate("Test/Replaced", Second);
        Assert.Equal("second", Resources.Load<Node>("Test/Replaced")!.Name);
    }
}
