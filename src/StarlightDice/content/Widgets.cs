/*
 * Builds UI nodes in code: each call creates a node under a parent, gives it a RectTransform and,
 * where needed, the components that draw it. Box and Stretch only place a node, Fill paints a
 * picture on one, and Label and Button are put together from these. A Button is a filled Box with
 * a Label inside it. A label whose text is not fixed is handed to LanguageBinding, which from then
 * on sets its text and font.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Content;

/// <summary>Small builders of the widgets content is made of, in the art direction's colours and fonts.</summary>
internal static class Widgets
{
    public static readonly Color Night = Color.FromHex("#1B1F3B");
    public static readonly Color NightHigh = Color.FromHex("#2E2A5A");
    public static readonly Color Text = Color.FromHex("#F5F3FF");
    public static readonly Color Muted = Color.FromHex("#B9B4E0");
    public static readonly Color Accent = Color.FromHex("#FFD66B");
    public static readonly Color OnAccent = Color.FromHex("#3A2A00");
    public static readonly Color Secondary = Color.FromHex("#7C8CF8");

    public static FontAsset? Korean => Resources.Load<FontAsset>("Fonts/NanumGothicBold");

    /// <summary>A built-in text in Korean, English and Japanese; a label made with it follows the language.</summary>
    public static LocalText Pick(string ko, string en, string ja) => new(ko, en, ja);

    public static RectTransform Box(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Of(new Node(name, parent) { Layer = parent.Layer });
        rt.AnchorMin = anchor;
        // Both anchors sit on one point, so the box does not stretch with its parent: SizeDelta is
        // its full size, and the position runs from that point to the box's centre.
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A child that fills its parent.</summary>
    public static RectTransform Stretch(Node parent, string name)
    {
        var rt = RectTransform.Of(new Node(name, parent) { Layer = parent.Layer });
        rt.AnchorMin = Vector2.Zero;
        // Anchors on opposite corners make SizeDelta a difference from the parent's size, so zero
        // means exactly as large.
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    public static Image Fill(RectTransform rt, Picture? picture, Color color)
    {
        var image = rt.Node.AddComponent<Image>();
        image.Picture = picture;
        // The pattern also fails for a null picture, so both a missing and a borderless picture
        // leave the image type at its default.
        if (picture is { HasBorder: true })
        {
            image.Type = ImageType.Sliced;
        }

        image.Color = color;
        return image;
    }

    public static Image Fill(RectTransform rt, string picturePath, Color color) => Fill(rt, Resources.Load<Picture>(picturePath), color);

    public static TextWidget Label(Node parent, string name, LocalText text, float size, Color color, Vector2 position, Vector2 box, bool wrap = false)
    {
        var rt = Box(parent, name, new(0.5f, 0.5f), position, box);
        var widget = rt.Node.AddComponent<TextWidget>();
        widget.Text = text.Current;
        widget.Font = Korean;
        widget.FontSize = size;
        widget.Color = color;
        widget.Alignment = TextAnchor.MiddleCenter;
        widget.WordWrap = wrap;
        // Keeps the text out of pointer hits, so a caption lying over a Button does not take the
        // click.
        widget.RaycastTarget = false;
        if (!text.IsFixed)
        {
            // Must come after Font is set: BindTexts remembers the widget's present font and goes
            // back to it when the language is not Japanese.
            Data.LanguageBinding.Of(widget).BindTexts(text.Ko, text.En, text.Ja);
        }

        return widget;
    }

    /// <summary>A pill button with a caption: primary (starlight) or secondary (lavender).</summary>
    public static Button Button(Node parent, string name, LocalText caption, Vector2 position, Vector2 size, bool primary = true)
    {
        var rt = Box(parent, name, new(0.5f, 0.5f), position, size);
        var image = Fill(rt, primary ? "UI/button_primary" : "UI/button_secondary", Color.White);
        var button = rt.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        // The caption's box has the button's own size and no offset, which centres it; its colour
        // must suit the picture chosen above.
        Label(rt.Node, "Caption", caption, 30, primary ? OnAccent : Text, Vector2.Zero, size);
        return button;
    }
}
