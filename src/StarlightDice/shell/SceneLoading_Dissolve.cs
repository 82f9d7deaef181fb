using System.Collections;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Shell;

/// <summary>
/// The dissolve look: a still of the leaving scene covers the screen and, once the next scene is in place, burns
/// away by noise threshold with a starlight edge. Without a still (no capture support, or headless) the same
/// dissolve builds a plain night cover and takes it away again; without a usable shader it fades instead.
/// </summary>
public sealed class SceneLoading_Dissolve : TransitionLook
{
    /// <summary>The captured still, owned here: released by <see cref="EndLoading"/>.</summary>
    public Picture? loadingTexture;

    /// <summary>The full-screen widget that shows the still (or the plain cover) through the dissolve.</summary>
    public Image? image;

    public Color plainColor = Color.FromHex("#1B1F3B");
    public Color edgeColor = Color.FromHex("#FFD66B");

    private Material? _material;
    private StillState _still;

    private enum StillState
    {
        None,
        Pending,
        Shown,
        Failed,
    }

    /// <summary>The dissolve material on the image (made when the look wakes).</summary>
    public Material? Material => _material;

    /// <summary>Captures the screen as it looks at the end of this frame and shows it.</summary>
    public void SetImageByScreenShot()
    {
        if (Node.ActiveInHierarchy)
        {
            _still = StillState.Pending;
            StartRoutine(Capture());
        }
    }

    /// <summary>Releases the captured still.</summary>
    public void EndLoading()
    {
        ScreenCapture.Release(loadingTexture);
        loadingTexture = null;
        _still = StillState.None;
        if (image is not null)
        {
            image.Picture = null;
            image.Enabled = false;
        }
    }

    public override void Apply(bool covering, float t)
    {
        if (image is null)
        {
            return;
        }

        if ((covering && _still == StillState.Pending) || (!covering && t >= 1f))
        {
            // Nothing over the frame being captured, nor once the reveal is through.
            image.Enabled = false;
            return;
        }

        image.Enabled = true;
        var still = _still == StillState.Shown;
        image.Picture = still ? loadingTexture : null;
        var color = still ? Color.White : plainColor;

        // A still looks exactly like the screen, so it covers at once; a plain cover burns in.
        var gone = covering ? (still ? 0f : 1f - t) : t;
        if (_material is { IsUsable: true } material)
        {
            image.Material = material;
            material.SetFloat("threshold", Threshold(gone));
            image.Color = color;
        }
        else
        {
            image.Material = null;
            image.Color = color.WithAlpha(1f - gone);
        }
    }

    /// <summary>
    /// The shader's threshold for a share of the dissolve. Its noise gathers around the middle, so the ramp runs
    /// across the band the noise fills, from the first patch to the last; the ends stay whole and gone.
    /// </summary>
    public static float Threshold(float gone) => gone <= 0f ? 0f : gone >= 1f ? 1f : 0.18f + (0.7f * gone);

    protected override void Awake()
    {
        image ??= Node.GetComponent<Image>();
        _material = Material.Dissolve(edgeColor, 0.08f, 9f);
        if (image is not null)
        {
            image.Material = _material;
            image.Enabled = false;
        }
    }

    // Hidden at the end of the reveal: the still must not outlive the transition.
    protected override void OnDisable() => EndLoading();

    private IEnumerator Capture()
    {
        yield return WaitForEndOfFrame.Instance;
        ScreenCapture.Capture(Show);
    }

    private void Show(Picture picture)
    {
        // A capture taken before the last one was released would leak it.
        ScreenCapture.Release(loadingTexture);
        loadingTexture = null;
        if (!Node.ActiveInHierarchy || _still != StillState.Pending)
        {
            // The look was hidden (or moved on) before the capture came back.
            ScreenCapture.Release(picture);
            _still = StillState.None;
            return;
        }

        if (picture.BackendHandle is null)
        {
            Log.WarningOnce("dissolve-no-capture", "The screen cannot be captured here; the dissolve covers with plain night instead.");
            ScreenCapture.Release(picture);
            _still = StillState.Failed;
            return;
        }

        loadingTexture = picture;
        _still = StillState.Shown;
    }
}
