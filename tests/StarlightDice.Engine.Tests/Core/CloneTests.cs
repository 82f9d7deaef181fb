/*
 * Checks that Node.Instantiate yields an independent copy of a node tree. BuildTemplate registers
 * a factory with Resources and loads it, and the tests clone the result and compare the two. They
 * look at copied values, at references inside and outside the tree, and at when Awake runs. The
 * last test covers a resource path that nobody registered.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;

namespace StarlightDice.Engine.Tests.Core;

public sealed class CloneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The fields stand for the different cases of copying: a reference into the tree, one out of
    /// it, a list of nodes, and plain collections. The counter tells whether and how often the
    /// component woke.
    /// </summary>
    private sealed class Holder : Component
    {
        public Node? inside;
        public Holder? sibling;
        public Node? outside;
        public List<Node> many = [];
        public int[] numbers = [1, 2];
        public List<string> words = ["a"];
        public int awakeCount;

        protected override void Awake() => awakeCount++;
    }

    /// <summary>
    /// The root is made inside the factory, so it comes into being as a template when Resources
    /// asks for it. The outside node is created by the caller and is only referred to from the
    /// tree.
    /// </summary>
    private static Node BuildTemplate(Node outside)
    {
        Node? root = null;
        Resources.RegisterTemplate("Test/Unit", () =>
        {
            root = new Node("Unit") { Layer = 3, Tag = "Enemy" };
            root.LocalScale = new Vector3(2, 2, 1);
            var body = new Node("Body", root) { LocalPosition = new Vector3(0, 1, 0) };
            new Node("Hidden", root).SetActive(false);
            var a = root.AddComponent<Holder>();
            var b = body.AddComponent<Holder>();
            a.inside = body;
            a.sibling = b;
            a.outside = outside;
            // The list names a child and the root itself, so the remapping must also handle a
            // reference to the node being cloned.
            a.many = [body, root];
            return root;
        });
        return Resources.Load<Node>("Test/Unit")!;
    }

    [Fact]
    public void A_clone_copies_the_tree_remaps_inner_references_and_keeps_outer_ones()
    {
        var outside = new Node("Outside");
        var template = BuildTemplate(outside);
        var clone = Node.Instantiate(template);

        Assert.Equal("Unit", clone.Name);
        Assert.Equal(3, clone.Layer);
        Assert.Equal("Enemy", clone.Tag);
        Assert.Equal(new Vector3(2, 2, 1), clone.LocalScale);
        var body = clone.Find("Body")!;
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);
        Assert.False(clone.Find("Hidden")!.ActiveSelf);

        var holder = clone.GetComponent<Holder>()!;
        Assert.Same(body, holder.inside);
        Assert.Same(body.GetComponent<Holder>(), holder.sibling);
        Assert.Same(outside, holder.outside);
        // Both entries now name nodes of the clone, in the same order as in the template.
        Assert.Equal([body, clone], holder.many);

        var original = template.GetComponent<Holder>()!;
        Assert.NotSame(original.words, holder.words);
        Assert.NotSame(original.numbers, holder.numbers);
        // Adding to the clone's list must leave the template's list with its single word, which a
        // shared list would not.
        holder.words.Add("b");
        Assert.Single(original.words);
    }

    [Fact]
    public void Templates_stay_asleep_and_clones_wake_once()
    {
        var template = BuildTemplate(new Node("Outside"));
        Assert.Equal(0, template.GetComponent<Holder>()!.awakeCount);
        Assert.False(template.ActiveInHierarchy);
        // The template holds two Holder components, yet a search of the scenes must not see them.
        Assert.Null(SceneManager.FindFirst<Holder>());

        var clone = Node.Instantiate(template, new Node("Parent"));
        // The template's count was still 0, so the 1 here comes from a single Awake on the clone.
        Assert.Equal(1, clone.GetComponent<Holder>()!.awakeCount);
        Assert.Equal("Parent", clone.Parent!.Name);
        Assert.Same(template, Resources.Load<Node>("Test/Unit"));
    }

    [Fact]
    public void A_missing_resource_path_answers_none_and_is_logged_once()
    {
        Assert.Null(Resources.Load<Node>("Nope/Missing"));
        // The second lookup must answer null again without a second warning, which Assert.Single
        // checks.
        Assert.Null(Resources.Load<Node>("Nope/Missing"));
        Assert.Single(_host.Warnings, w => w.Message.Contains("Nope/Missing"));
    }
}
