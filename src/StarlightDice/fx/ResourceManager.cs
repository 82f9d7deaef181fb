using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Shell;

namespace StarlightDice.Fx;

/// <summary>
/// The catalogue of the action icons: one picture per action, named by the action's name. A scene may give it
/// an atlas; without one it holds the built-in icons (<see cref="BuiltInActionIcons"/>).
/// </summary>
public sealed class ResourceManager : ComponentSingleton<ResourceManager>
{
    public const string ActionIconFolder = "ActionIcon";

    public PictureAtlas? actionIcons;

    protected override void Awake()
    {
        base.Awake();
        actionIcons ??= BuiltInActionIcons();
    }

    /// <summary>The picture named <paramref name="spriteName"/> in <see cref="actionIcons"/>, or none.</summary>
    public Picture? GetActionIcon(string? spriteName)
        => actionIcons is { } atlas && !string.IsNullOrEmpty(spriteName) ? atlas.Get(spriteName) : null;

    /// <summary>The icons shipped under "ActionIcon/{action_name}", gathered into one atlas.</summary>
    public static PictureAtlas BuiltInActionIcons()
    {
        var pictures = new List<Picture>();
        var folder = Path.Combine(Resources.RootDirectory, "Pictures", ActionIconFolder);
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.png").Order(StringComparer.Ordinal))
            {
                if (Resources.Load<Picture>(ActionIconFolder + "/" + Path.GetFileNameWithoutExtension(file)) is { } picture)
                {
                    pictures.Add(picture);
                }
            }
        }

        return new PictureAtlas("ActionIcons", pictures);
    }
}
