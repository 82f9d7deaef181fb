/*
 * Builds the node trees of the two popups that end a battle. Each public method makes a frame,
 * adds the popup component to its root, lays labels, pictures and buttons on the panel, stores on
 * the component the widgets it must reach later, and returns the root. Picture and ToLobby make
 * the pieces both popups share, and no state is kept between calls.
 */
using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;

namespace StarlightDice.Content;

/// <summary>
/// The end-of-battle popups: game over (the fallen hero, the revive through an advert, the way back to the lobby)
/// and chapter clear (the cheering hero, the chapter's number and name, the next-chapter notice, the way back).
/// </summary>
public static class BattleEndPopupTemplates
{
    public static Node BuildGameOver()
    {
        var (root, panel) = PopupTemplates.Frame("PopupGameOver", 620);
        var popup = root.AddComponent<PopupGameOver>();
        popup.openSound = E_SFX.popup_open;
        popup.closeSound = E_SFX.popup_close;
        Widgets.Label(panel, "Title", Widgets.Pick("쓰러졌어요…", "You fell…", "たおれちゃった…"), 56, Widgets.Accent, new(0, 235), new(PopupTemplates.PanelWidth - 60, 70));
        // The pose name stands twice, in the picture's path and in the component's frame, so
        // change both together.
        Picture(panel, "Hero", "Pictures/Units/Hero_Warrior/down", new(0, 95), 190).Node.AddComponent<Fx.HeroFrameImage>().frame = "down";
        Widgets.Label(panel, "Desc", Widgets.Pick("광고를 보면 한 번 다시 일어날 수 있어요.", "Watch an ad to get back up once.", "広告を見ると一度だけ復活できます。"),
            30, Widgets.Text, new(0, -40), new(PopupTemplates.PanelWidth - 80, 90), wrap: true);

        var revive = Widgets.Button(panel, "Revive", Widgets.Pick("부활하기", "Revive", "復活する"), new(0, -145), new(380, 100));
        // The heart is a child of the button and takes no raycasts, so a tap on it reaches the
        // button beneath.
        Picture(revive.Node, "Heart", "UI/icon_heart", new(-140, 0), 52).RaycastTarget = false;
        popup.buttonRevive = revive;
        // The returned button is not stored, since its own component already carries the scene to
        // go to.
        ToLobby(panel, new(0, -250));
        return root;
    }

    public static Node BuildChapterClear()
    {
        var (root, panel) = PopupTemplates.Frame("PopupChapterClear", 640);
        var popup = root.AddComponent<PopupChapterClear>();
        popup.openSound = E_SFX.chapter_success;
        popup.closeSound = E_SFX.popup_close;
        Widgets.Label(panel, "Title", Widgets.Pick("챕터 클리어!", "Chapter clear!", "チャプタークリア！"), 56, Widgets.Accent, new(0, 250), new(PopupTemplates.PanelWidth - 60, 70));
        Picture(panel, "Hero", "Pictures/Units/Hero_Warrior/cheer", new(0, 110), 190).Node.AddComponent<Fx.HeroFrameImage>().frame = "cheer";
        // Both chapter labels start empty because this method is given no chapter; the popup holds
        // them so the texts can be set later.
        popup.textChapter = Widgets.Label(panel, "Chapter", "", 30, Widgets.Muted, new(0, -15), new(PopupTemplates.PanelWidth - 80, 50));
        popup.textChapterName = Widgets.Label(panel, "ChapterName", "", 40, Widgets.Text, new(0, -70), new(PopupTemplates.PanelWidth - 80, 60));
        var next = Widgets.Label(panel, "NextChapterOpened", Widgets.Pick("다음 챕터가 열렸어요!", "The next chapter is open!", "次のチャプターが開きました！"),
            30, Widgets.Secondary, new(0, -140), new(PopupTemplates.PanelWidth - 80, 50));
        // The wording is fixed above, so the popup gets the whole node rather than the text
        // widget.
        popup.textNextChapterOpened = next.Node;
        popup.buttonLobby = ToLobby(panel, new(0, -240));
        return root;
    }

    /// <summary>
    /// The position is an offset from the parent's middle, and size is used for both sides, so the
    /// box is square.
    /// </summary>
    private static Image Picture(Node parent, string name, string path, Vector2 position, float size)
    {
        var image = Widgets.Fill(Widgets.Box(parent, name, new(0.5f, 0.5f), position, new(size, size)), Resources.Load<Picture>(path), Color.White);
        image.RaycastTarget = false;
        return image;
    }

    private static Button ToLobby(Node panel, Vector2 position)
    {
        var button = Widgets.Button(panel, "ToLobby", Widgets.Pick("로비로", "To lobby", "ロビーへ"), position, new(300, 90), primary: false);
        var change = button.Node.AddComponent<ButtonChangeScene>();
        change.targetScene = E_SCENE.Lobby;
        change.loadingType = LoadingType.Bat;
        return button;
    }
}
