using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.Shell;

/// <summary>On a button: a click switches to <see cref="targetScene"/> with <see cref="loadingType"/>.</summary>
public sealed class ButtonChangeScene : Component
{
    public E_SCENE targetScene = E_SCENE.Null;
    public LoadingType loadingType = LoadingType.Dissolve;

    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(ChangeScene);

    private void ChangeScene() => SceneControlManager.Instance.LoadSceneAsync(targetScene, loadingType, 0, 0);
}
