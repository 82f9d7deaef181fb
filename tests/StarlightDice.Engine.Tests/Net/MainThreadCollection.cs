namespace StarlightDice.Engine.Tests.Net;

/// <summary>
/// Tests that wait for completions through the static main-thread queue run alone, so that no other test drains
/// or resets the queue under them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MainThreadCollection
{
    public const string Name = "Main-thread queue";
}
