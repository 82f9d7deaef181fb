using System.Collections;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Shell;

/// <summary>
/// The dissolve look: a still of the leaving scene covers the screen and, once the next scene is in place, breaks
/// away in a noise pattern with a starlight rim. Without a still (no capture support, or headless) the same noise
/// pattern builds a plain night cover and takes it away again.
/// </summary>
public sealed class SceneLoading_Dissolve : TransitionLook
{
    /// <summary>The captured still, owned here: released by <see cref="EndLoading"/>.</summary>
    public Picture? loadingTexture;

    /// <summary>The full-screen widget that shows the still while the screen is covered.</summary>
    public Image? image;

    /// <summary>Draws the noise dissolve.</summary>
    public DissolveSurface? surface;

    private enum StillState
    {
        None,
        Pending,
        Shown,
        Failed,
    }

    private StillState _still;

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

        if (surface is not null)
        {
            surface.picture = null;
        }
    }

    public override void Apply(bool covering, float t)
    {
        if (surface is null)
        {
            return;
        }

        surface.visible = true;
        if (covering)
        {
            // A still looks exactly like the screen, so it covers at once; a plain cover builds up, but only once
            // the capture is over, so that the still never shows the cover's first tiles.
            surface.picture = null;
            surface.reveal = false;
            surface.progress = _still is StillState.Failed or StillState.None ? t : 0f;
            return;
        }

        if (image is not null)
        {
            image.Enabled = false;
        }

        surface.picture = _still == StillState.Shown ? loadingTexture : null;
        surface.reveal = true;
        surface.progress = t;
    }

    protected override void OnDisable()
    {
        // Hidden at the end of the reveal: the still must not outlive the transition.
        EndLoading();
        if (surface is not null)
        {
            surface.visible = false;
        }
    }

    private IEnumerator Capture()
    {
        yield return WaitForEndOfFrame.Instance;
        ScreenCapture.Capture(Show);
    }

    private void Show(Picture picture)
    {
        // A capture taken before the last one was released would leak it.
        ScreenCapture.Release(loadingTexture);
        if (!Node.ActiveInHierarchy)
        {
            // The look was hidden before the capture came back.
            ScreenCapture.Release(picture);
            loadingTexture = null;
            _still = StillState.None;
            return;
        }

        if (picture.BackendHandle is null)
        {
            Log.WarningOnce("dissolve-no-capture", "The screen cannot be captured here; the dissolve covers with plain night instead.");
            loadingTexture = null;
            _still = StillState.Failed;
            return;
        }

        loadingTexture = picture;
        _still = StillState.Shown;
        if (image is not null)
        {
            image.Picture = picture;
            image.Color = Color.White;
            image.Enabled = Node.ActiveInHierarchy;
        }
    }
}
