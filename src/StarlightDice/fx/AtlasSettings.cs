using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Fx;

/// <summary>
/// When it starts, gives every UI image below its object (hidden ones too) the picture of the same name from
/// <see cref="atlas"/>; an image whose picture the atlas lacks keeps its own.
/// </summary>
public sealed class AtlasSettings : Component
{
    public PictureAtlas? atlas;

    protected override void Start()
    {
        if (atlas is null)
        {
            return;
        }

        foreach (var image in Node.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image.Picture is { } current && atlas.Get(current.Name) is { } replacement)
            {
                image.Picture = replacement;
            }
        }
    }
}
