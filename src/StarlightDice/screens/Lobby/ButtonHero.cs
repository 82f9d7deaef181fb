using System.Globalization;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.UI;

namespace StarlightDice.Screens.Lobby;

/// <summary>The lobby's hero button: the chosen hero's figure and name; a press opens the hero choice.</summary>
public sealed class ButtonHero : Component
{
    public Image? imageHero;
    public TextWidget? textName;

    private int _shown = -1;

    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(OnClickHero);

    protected override void Start()
    {
        base.Start();
        var at = ScreenPoint(Node);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Lobby: hero button at screen {at.X:F0},{at.Y:F0}, hero {PlayerDataManager.Instance.GetSelectedHeroID()} chosen."));
    }

    public void OnClickHero() => PopupManager.Instance.Open(E_Popup.PopupHeroSelect, null);

    // The choice changes in the popup (or a story after it); the button follows within the frame, touching nothing while it stays.
    protected override void Update()
    {
        var id = PlayerDataManager.Instance.userData is null ? GameDataManager.DefaultHeroID : PlayerDataManager.Instance.GetSelectedHeroID();
        if (id == _shown || !GameDataManager.heroList.TryGetValue(id, out var spec))
        {
            return;
        }

        _shown = id;
        if (imageHero is not null)
        {
            imageHero.Picture = Resources.Load<Picture>($"Units/{spec.resource_name}/idle");
        }

        if (textName is not null)
        {
            LocalizingStringManager.Instance.SetLangValue(textName, spec.hero_name);
        }
    }

    /// <summary>Where a widget's centre is on screen (pixels from the bottom-left); the window tests click there.</summary>
    internal static System.Numerics.Vector2 ScreenPoint(Node? node) =>
        node?.GetComponentInParent<Canvas>() is { } canvas
            ? canvas.WorldToScreen(new System.Numerics.Vector3(RectTransform.Of(node).GetWorldRect().Center, 0))
            : default;
}
