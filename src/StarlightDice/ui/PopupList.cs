using StarlightDice.Engine;
using StarlightDice.Player;
using StarlightDice.Shell;

namespace StarlightDice.UI;

[Engine.Storage.JsonRecordObject]
public sealed class Dictionary_E_Popup_Node : SerializableDictionary<E_Popup, Node>;

/// <summary>
/// The popup template of every kind. The built-in list reads each kind's template from the resource path
/// "Popup/&lt;kind&gt;" (content registers them); a kind whose template is registered later is picked up when asked for.
/// </summary>
public sealed class PopupList : SingletonAsset<PopupList>
{
    public const string ResourcePath = "Popup/PopupList";

    public Dictionary_E_Popup_Node dicPopupList = new();

    /// <summary>The resource path of a kind's template.</summary>
    public static string TemplatePath(E_Popup type) => $"Popup/{type}";

    /// <summary>The template of a kind, or none.</summary>
    public Node? GetPopup(E_Popup type)
    {
        if (dicPopupList.TryGetValue(type, out var template) && !template.IsDestroyed)
        {
            return template;
        }

        if (type == E_Popup.Null || !Resources.Exists(TemplatePath(type)))
        {
            return null;
        }

        // Not cached: a kind whose builder is registered again later (a fuller popup) gets the new template.
        return Resources.Load<Node>(TemplatePath(type));
    }

    /// <summary>The built-in list, registered and marked loaded.</summary>
    public static PopupList LoadBuiltIn()
    {
        var list = new PopupList();
        Resources.Register(ResourcePath, list);
        Resources.MarkLoaded(list);
        return list;
    }

    /// <summary>The loaded list, or the built-in one loaded now.</summary>
    public static PopupList Current => Instance ?? LoadBuiltIn();
}
