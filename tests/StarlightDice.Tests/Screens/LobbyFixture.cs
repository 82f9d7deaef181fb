using System.Numerics;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Screens.Lobby;
using StarlightDice.Services;
using StarlightDice.Services.Ads;
using StarlightDice.Shell;
using StarlightDice.Tests.Player;
using StarlightDice.UI;

namespace StarlightDice.Tests.Screens;

/// <summary>
/// The lobby opened headless on the built-in tables (as the boot leaves them), with a player record a test may
/// prepare first, an advert network that rewards when told to, and a bare battle scene to switch to.
/// </summary>
public sealed class LobbyFixture : IDisposable
{
    private readonly PlayerFixture _player = new(new DateTime(2024, 5, 10, 12, 0, 0));

    public LobbyFixture()
    {
        AdNetworkManager.UseNetwork(() => Adverts);
        LocalizingStringManager.SystemLanguage = () => "en";
        PlayerNotice.Use(static _ => { });
        SpecDataManager.LoadSpecData(null, Resources.LoadText(SpecDataManager.BuiltInPath));
        OptionDataManager.InitOption();
        GameDataManager.InitGameData();
        GameManagers.Ensure();
        LocalizingStringManager.Instance.InitLocalizing();
        _player.Boot();
        LobbyScene.Register();
        SceneManager.RegisterBuilder("Game", static _ => new Node("Bare battle").AddComponent<BareGameRoot>());
    }

    public HeadlessHost Host => _player.Host;

    public ManualWallClock Clock => _player.Clock;

    public PreferencesStore Store => _player.Store;

    public PlayerDataManager Player => PlayerDataManager.Instance;

    public RewardingNetwork Adverts { get; } = new();

    public SceneLobby Lobby => SceneManager.FindFirst<SceneLobby>()!;

    public ChapterListScroll Carousel => SceneManager.FindFirst<ChapterListScroll>()!;

    public E_Popup TopPopup => PopupManager.Instance.GetCurrentPopupType();

    /// <summary>Opens the lobby as the first scene; the controller shows it on its first frame.</summary>
    public void Open()
    {
        ShellHolder.Ensure();
        SceneManager.LoadScene(LobbyScene.Name);
        Host.Step();
        Host.Step();
    }

    /// <summary>Switches to the lobby again (as a battle's end does) and waits until it is shown.</summary>
    public void Return()
    {
        SceneControlManager.Instance.LoadSceneAsync(E_SCENE.Lobby, LoadingType.None, 0, 0);
        Host.RunUntil(() => !SceneControlManager.Instance.IsSwitching, 10);
    }

    /// <summary>A click through the pointer at the centre of a widget's node.</summary>
    public void Click(Node node)
    {
        var rect = RectTransform.Of(node).GetWorldRect();
        var canvas = node.GetComponentInParent<Canvas>()!;
        Host.Click(canvas.WorldToScreen(new Vector3(rect.Center, 0)));
        Host.Step();
    }

    public Node Named(string name) => SceneManager.FindAll<RectTransform>().First(r => r.Node.Name == name && r.Node.ActiveInHierarchy).Node;

    public void Dispose() => _player.Dispose();

    /// <summary>Shows every rewarded video it is asked to; <see cref="Reward"/> finishes it (rewarded, then closed).</summary>
    public sealed class RewardingNetwork : IAdNetwork
    {
        private bool _rewarded;
        private bool _closed;

        public int Shown { get; private set; }

        public void Reward() => _rewarded = _closed = true;

        public void Init()
        {
        }

        public void ShowBannerAd() => BannerShown = true;

        public bool BannerShown { get; private set; }

        public void HideBannerAd()
        {
        }

        public float GetBannerHeight(ICanvasUnits canvasScaler) => 0;

        public bool ShowInterstitial() => false;

        public bool ShowRewardAd()
        {
            Shown++;
            return true;
        }

        public bool IsRewardAdWatchingComplete() => _rewarded;

        public bool IsRewardAdClosed() => _closed;

        public bool IsInterstitialWatchingComplete() => false;

        public bool IsBannerClicked() => false;

        public void Update() => _rewarded = _closed = false;
    }
}

/// <summary>The bare battle scene's root, so that the switch to it counts as shown.</summary>
public sealed class BareGameRoot : SceneClass;
