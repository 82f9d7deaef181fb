using StarlightDice.Engine;
using StarlightDice.Engine.UI;
using StarlightDice.Tests.Data;
using StarlightDice.Tests.Screens;
using StarlightDice.UI;

namespace StarlightDice.Tests.UI;

/// <summary>A popup's panel reads the same over any scene: an opaque layer lies under its see-through panel picture.</summary>
[Collection(DataStatics.Collection)]
public sealed class PopupOpacityTests : IDisposable
{
    private readonly LobbyFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<E_Popup> Panelled() => new(Enum.GetValues<E_Popup>().Where(p => p is not (E_Popup.Null or E_Popup.PopupCharacterDialog or E_Popup.PopupHighlight)));

    [Theory]
    [MemberData(nameof(Panelled))]
    public void Every_popup_panel_has_an_opaque_layer_under_its_texts(E_Popup type)
    {
        _f.Open();
        var template = PopupList.Current.GetPopup(type);
        Assert.NotNull(template);
        var panel = template!.Find("Panel");
        Assert.NotNull(panel);

        // The panel's own image is drawn first, under everything on it: it must cover whole, with an opaque picture.
        var under = panel!.GetComponent<Image>();
        Assert.NotNull(under);
        Assert.Equal(1f, under!.Color.A);
        Assert.Equal("rounded_white", under.Picture?.Name);
        var face = RectTransform.Of(panel.Find("Face")!);
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero), (face.AnchorMin, face.AnchorMax, face.SizeDelta));
        _f.Host.AssertNoUnexpectedErrors();
    }
}
