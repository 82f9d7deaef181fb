using StarlightDice.Engine;

namespace StarlightDice.Shell;

/// <summary>Marks its holder persistent when it starts (not when it is created).</summary>
public sealed class DontDestoryObject : Component
{
    protected override void Start() => SceneManager.MarkPersistent(Node);
}
