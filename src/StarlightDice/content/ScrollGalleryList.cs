using System.Globalization;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.UI;

namespace StarlightDice.Content;

/// <summary>One row of the gallery's long list; its texts are made once, so showing it again costs nothing.</summary>
public sealed class GalleryStar : ScrollData
{
    public GalleryStar(int number)
    {
        Number = number;
        Title = string.Create(CultureInfo.InvariantCulture, $"별 {number:N0} · Star {number:N0}");
        Tag = string.Create(CultureInfo.InvariantCulture, $"#{number}");
    }

    public int Number { get; }

    public string Title { get; }

    public string Tag { get; }
}

/// <summary>The gallery's long list of stars.</summary>
public sealed class GalleryList : DynamicScroll<GalleryStar>
{
}

/// <summary>A row of the gallery's list: its tint alternates, its texts name the star.</summary>
public sealed class GalleryListItem : DynamicScrollItem<GalleryStar>
{
    public Image? background;
    public TextWidget? title;
    public TextWidget? tag;

    internal static readonly Color Even = ShowcaseScene.Secondary.WithAlpha(0.55f);
    internal static readonly Color Odd = ShowcaseScene.Panel;

    public override void Refresh()
    {
        if (data is null)
        {
            return;
        }

        if (background is not null)
        {
            background.Color = data.Number % 2 == 0 ? Even : Odd;
        }

        if (title is not null)
        {
            title.Text = data.Title;
        }

        if (tag is not null)
        {
            tag.Text = data.Tag;
        }
    }
}
