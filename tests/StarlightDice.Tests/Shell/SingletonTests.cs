/*
 * Checks how the two singleton bases find their instance. A component singleton uses a live copy
 * if there is one and otherwise creates a hidden, persistent node, while an asset singleton stays
 * null until its asset has been loaded. The nested types are bare subclasses that give the tests
 * something to look up.
 */
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Shell;

namespace StarlightDice.Tests.Shell;

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public sealed class Manager : ComponentSingleton<Manager>
    {
    }

    public abstract class AbstractManager : ComponentSingleton<AbstractManager>
    {
    }

    public sealed class ConcreteManager : AbstractManager
    {
    }

    public sealed class Clips : SingletonAsset<Clips>
    {
    }

    [Fact]
    public void Instance_creates_a_hidden_persistent_manager_when_none_exists()
    {
        var manager = Manager.Instance;
        Assert.True(manager.Node.IsPersistent);
        Assert.True(manager.Node.HiddenFromListing);
        Assert.Same(manager, Manager.Instance);
    }

    [Fact]
    public void A_second_scene_copy_does_not_replace_the_live_one()
    {
        var first = new Node("first").AddComponent<Manager>();
        var second = new Node("second").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);
        Assert.False(second.IsDestroyed);

        // Once the first copy's node is destroyed, the lookup must not return the dead one but
        // move on to the second, which was left alive for this.
        Node.Destroy(first.Node);
        Assert.Same(second, Manager.Instance);
    }

    [Fact]
    public void An_abstract_manager_is_found_through_its_concrete_kind_but_never_created()
    {
        // An abstract type can't be instantiated, so the lookup throws when no concrete copy is
        // live instead of returning null.
        Assert.Throws<InvalidOperationException>(() => AbstractManager.Instance);
        var live = new Node("game").AddComponent<ConcreteManager>();
        Assert.Same(live, AbstractManager.Instance);
    }

    [Fact]
    public void SingletonAsset_answers_none_until_an_asset_is_loaded()
    {
        Assert.Null(Clips.Instance);
        var clips = new Clips();
        Resources.Register("Data/Clips", clips);
        Assert.Null(Clips.Instance); // registered but not loaded yet
        Resources.Load<Clips>("Data/Clips");
        Assert.Same(clips, Clips.Instance);
    }
}
