using StarlightDice.Audio;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Player;
using StarlightDice.Services.Ads;

namespace StarlightDice.Content;

/// <summary>
/// The game's managers that outlive every scene, on one persistent object made by the first scene: the player record,
/// sound, the localized texts with their three fonts, and the advert facade.
/// </summary>
public static class GameManagers
{
    public const string Name = "GameManagers";

    public static void Ensure()
    {
        Node? node = null;
        Node Holder()
        {
            if (node is null)
            {
                // Built inactive, so every manager wakes with its fields already set.
                node = new Node(Name);
                node.SetActive(false);
                SceneManager.MarkPersistent(node);
            }

            return node;
        }

        if (!PlayerDataManager.HasLiveInstance)
        {
            Holder().AddComponent<PlayerDataManager>();
        }

        if (!SoundManager.HasLiveInstance)
        {
            Holder().AddComponent<SoundManager>();
        }

        if (!LocalizingStringManager.HasLiveInstance)
        {
            var strings = Holder().AddComponent<LocalizingStringManager>();
            strings.defaultFont = Resources.Load<FontAsset>("Fonts/Quicksand-Bold");
            strings.koreanFont = Resources.Load<FontAsset>("Fonts/NanumGothicBold");
            strings.japaneseFont = Resources.Load<FontAsset>("Fonts/Mplus1-Bold");
        }

        if (!AdNetworkManager.HasLiveInstance)
        {
            Holder().AddComponent<AdNetworkManager>();
        }

        node?.SetActive(true);
    }
}
