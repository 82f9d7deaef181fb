/*
 * Registers one template per story cutscene, each built only when its template is asked for.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Screens.Dialog;

namespace StarlightDice.Content;

/// <summary>The story's cutscenes: each a framed picture of the same name that fades in above the speech boxes.</summary>
public static class CutsceneTemplates
{
    /// <summary>
    /// Each name serves twice, after CutscenePath: as the template's key and as the picture's path,
    /// so a new entry needs a picture of that name.
    /// </summary>
    public static readonly string[] Names = ["shooting_star", "reunion"];

    public static void Register()
    {
        foreach (var name in Names)
        {
            // The loop variable is new in each pass, so each lambda keeps its own name.
            Resources.RegisterTemplate(PopupCharacterDialog.CutscenePath + name, () => Build(name));
        }
    }

    private static Node Build(string name)
    {
        var root = new Node("Cutscene " + name);
        var rect = RectTransform.Of(root);
        // Anchors at the corners with zero offsets make the picture fill whatever parent it is put
        // under.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        root.AddComponent<CanvasGroup>();
        var image = root.AddComponent<Image>();
        image.Picture = Resources.Load<Picture>(PopupCharacterDialog.CutscenePath + name);
        image.RaycastTarget = false;
        root.AddComponent<CutsceneFade>();
        return root;
    }
}
