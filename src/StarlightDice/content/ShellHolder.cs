/*
 * Assembles the one persistent node that carries the managers shared by all scenes, along with the
 * two full-screen covers. Scenes call Ensure, which returns the live scene controller if its
 * transition overlay still exists and otherwise runs Build. Build adopts managers that are already
 * alive and creates the missing ones under an inactive node, then attaches the transition looks
 * and the loading overlay, and activates the node last. Each look is an Animator whose states come
 * from TransitionLook, paired with a component that holds the images to animate; SceneLoading
 * keeps them in an array indexed by LoadingType.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Content;

/// <summary>
/// The persistent holder of the app-wide managers, made once by the first scene: the scene controller with its
/// transition overlay (fade, dissolve, comet), the object pool, the UI manager, the popup manager with its layer,
/// and the loading overlay. The two covers sit on their own sorting layer above the popups: loading at 900, the transition at 1000.
/// </summary>
public static class ShellHolder
{
    public const string Name = "AppShell";
    public const int LoadingOrder = 900;
    public const int TransitionOrder = 1000;

    /// <summary>
    /// Lengths before scaling. Fade and comet use one value for covering and for revealing, so a
    /// fade takes 0.45 + 0.45 = 0.9 seconds; the dissolve covers in 0.35 and reveals in 0.9, 1.25
    /// in total.
    /// </summary>
    public const float FadeSeconds = 0.45f;
    public const float DissolveCoverSeconds = 0.35f;
    public const float DissolveRevealSeconds = 0.9f;
    public const float CometSeconds = 0.75f;

    /// <summary>Stretches every transition look by this factor (for watching or screenshotting them; 1 = as designed).</summary>
    public const string TransitionScaleKey = "shell.transitionScale";

    /// <summary>
    /// A missing setting gives 1, and the clamp turns 0 or -3 into 1 and 50 into 20, so a length
    /// can never become zero or negative. It is read while the looks are built, so a new value has
    /// no effect on a holder that already exists.
    /// </summary>
    private static float Scale => Math.Clamp(Settings.GetInt(TransitionScaleKey, 1), 1, 20);

    /// <summary>The live holder's scene controller, or a new holder.</summary>
    public static SceneControlManager Ensure()
    {
        // Both registrations run on every call, ahead of the early return, so the popup templates
        // are in place whether or not a holder is built.
        PopupTemplates.Register();
        DialogPopupTemplate.Register();
        // The pattern rejects a null overlay as well as a destroyed one. A controller that was
        // made on demand, and so has no overlay yet, falls through to Build and gets one.
        if (SceneControlManager.HasLiveInstance && SceneControlManager.Instance.sceneLoading is { IsDestroyed: false })
        {
            return SceneControlManager.Instance;
        }

        return Build();
    }

    /// <summary>
    /// Makes a new holder and new covers on each call without checking for earlier ones; Ensure is
    /// the entry that avoids a second set.
    /// </summary>
    public static SceneControlManager Build()
    {
        // Built inactive, so every manager wakes with its fields already set.
        var holder = new Node(Name);
        holder.SetActive(false);
        SceneManager.MarkPersistent(holder);

        // A manager made on demand before the holder existed stays the registered one: it gets the holder's parts.
        var manager = SceneControlManager.HasLiveInstance ? SceneControlManager.Instance : holder.AddComponent<SceneControlManager>();
        // A live instance is left where it is and not moved under the holder. The same holds for
        // the other managers below.
        if (!ObjectGenerator.HasLiveInstance)
        {
            new Node("ObjectGenerator", holder).AddComponent<ObjectGenerator>();
        }

        if (!UIManager.HasLiveInstance)
        {
            new Node("UIManager", holder).AddComponent<UIManager>();
        }

        var popups = PopupManager.HasLiveInstance ? PopupManager.Instance : new Node("PopupManager", holder).AddComponent<PopupManager>();
        // Tested apart from the manager itself, because a popup manager can be alive while its
        // layer is missing or was destroyed with its nodes.
        if (popups.popupParent is not { IsDestroyed: false })
        {
            PopupLayer.Build(popups);
        }

        if (!UI.Focus.FocusNavigator.HasLiveInstance)
        {
            FocusLayer.Build(holder);
        }

        manager.sceneLoading = BuildTransitions(holder);
        BuildLoading(holder);
        holder.SetActive(true);
        return manager;
    }

    /// <summary>
    /// The array slot must match the LoadingType that callers pass when they load a scene; a new
    /// look needs its own slot filled here.
    /// </summary>
    private static SceneLoading BuildTransitions(Node holder)
    {
        var node = new Node("SceneLoading", holder);
        var canvas = node.AddComponent<Canvas>();
        canvas.SortingLayer = PopupLayer.CoverSortingLayer;
        canvas.SortingOrder = TransitionOrder;
        node.AddComponent<CanvasScaler>();
        var loading = node.AddComponent<SceneLoading>();
        loading.loadingAnimation[(int)LoadingType.Fade_Default] = BuildFade(node);
        loading.loadingAnimation[(int)LoadingType.Dissolve] = BuildDissolve(node);
        loading.loadingAnimation[(int)LoadingType.Bat] = BuildComet(node);
        return loading;
    }

    /// <summary>
    /// The common base of every look: a full-size node, inactive so that it shows nothing until it
    /// is played, with its animator. The area is handed back so that the caller can add its own
    /// component and pictures.
    /// </summary>
    private static Animator Look(Node parent, string name, AnimatorController controller, out RectTransform area)
    {
        area = Widgets.Stretch(parent, name);
        area.Node.SetActive(false);
        var animator = area.Node.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    private static Animator BuildFade(Node parent)
    {
        var animator = Look(parent, "Fade", TransitionLook.Controller("Fade", FadeSeconds * Scale, FadeSeconds * Scale), out var area);
        var look = area.Node.AddComponent<SceneLoadingFade>();
        // Cover and star both start at alpha 0, so nothing flashes up before the animation sets
        // the first values.
        look.cover = Widgets.Fill(area, (Picture?)null, Widgets.Night.WithAlpha(0));
        var star = Widgets.Box(area.Node, "Star", new(0.5f, 0.5f), Vector2.Zero, new(180, 180));
        look.star = Widgets.Fill(star, "Particles/star", Widgets.Accent.WithAlpha(0));
        return animator;
    }

    private static Animator BuildDissolve(Node parent)
    {
        // Scaled once and used twice, as the length of the end state and as the time of its event.
        // With a scale of 4 both are 3.6 seconds; an unscaled event would end the loading after
        // 0.9, in the middle of the reveal.
        var reveal = DissolveRevealSeconds * Scale;
        var controller = TransitionLook.Controller("Dissolve", DissolveCoverSeconds * Scale, reveal);
        // The screenshot is taken at time 0 of the start state. Both handlers look the component
        // up on the animator's node when they fire, which is why they can be attached before that
        // component is added below. The controller must contain both named states, as the lookups
        // are not checked.
        controller.GetState(SceneLoading.StartState)!.AddEvent(0f, static a => a.Node.GetComponent<SceneLoading_Dissolve>()?.SetImageByScreenShot());
        controller.GetState(SceneLoading.EndState)!.AddEvent(reveal, static a => a.Node.GetComponent<SceneLoading_Dissolve>()?.EndLoading());
        var animator = Look(parent, "Dissolve", controller, out var area);
        var look = area.Node.AddComponent<SceneLoading_Dissolve>();
        look.image = Widgets.Fill(area, (Picture?)null, Color.White);
        return animator;
    }

    private static Animator BuildComet(Node parent)
    {
        var animator = Look(parent, "Comet", TransitionLook.Controller("Comet", CometSeconds * Scale, CometSeconds * Scale), out var area);
        var look = area.Node.AddComponent<SceneLoadingBat>();
        var band = Widgets.Box(area.Node, "Tail", new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        Widgets.Fill(band, (Picture?)null, Color.FromHex("#241F4E"));
        look.band = band;

        // Soft edges: starlight at the front, the night's own blue fading out at the back.
        var front = Widgets.Box(band.Node, "Front", new(1, 0.5f), new(-70, 0), new(220, 0));
        front.AnchorMin = new Vector2(1, 0);
        front.AnchorMax = new Vector2(1, 1);
        Widgets.Fill(front, "Particles/glow", Widgets.Accent.WithAlpha(0.45f));
        var back = Widgets.Box(band.Node, "Back", new(0, 0.5f), new(-40, 0), new(240, 0));
        back.AnchorMin = new Vector2(0, 0);
        back.AnchorMax = new Vector2(0, 1);
        Widgets.Fill(back, "Particles/glow", Widgets.NightHigh.WithAlpha(0.9f));

        // Stars scattered over the tail, the same every time.
        var random = new Random(7);
        for (var i = 0; i < 26; i++)
        {
            // Positions are fractions of the band, 0.08 to 0.88 across and 0.05 to 0.95 up, so the
            // stars spread with it. Each star draws four random numbers in a fixed order (x, y,
            // size, alpha); adding or moving a draw changes every star after it.
            var at = new Vector2(0.08f + (0.8f * random.NextSingle()), 0.05f + (0.9f * random.NextSingle()));
            var size = 14 + (random.NextSingle() * 34);
            var star = Widgets.Box(band.Node, $"Star {i + 1}", at, Vector2.Zero, new(size, size));
            Widgets.Fill(star, i % 3 == 0 ? "Particles/sparkle" : "Particles/star", (i % 4 == 0 ? Widgets.Accent : Widgets.Text).WithAlpha(0.5f + (0.5f * random.NextSingle())));
        }

        // The head rides the front edge: a wide glow, a bright core and a few sparks trailing behind it.
        var head = Widgets.Box(band.Node, "Head", new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        Widgets.Fill(Widgets.Box(head.Node, "Halo", new(0.5f, 0.5f), Vector2.Zero, new(560, 560)), "Particles/glow", Widgets.Accent);
        Widgets.Fill(Widgets.Box(head.Node, "Glow", new(0.5f, 0.5f), Vector2.Zero, new(300, 300)), "Particles/glow", Color.White);
        for (var i = 1; i <= 5; i++)
        {
            // Sparks shrink, fade and swing wider with distance: spark 1 sits at (-90, -18), 78
            // units wide with alpha 0.85, and spark 5 at (-450, -90), 30 wide with alpha 0.25. The
            // formulas allow few more, since at 7 the alpha would fall below zero.
            var spark = Widgets.Box(head.Node, $"Spark {i}", new(0.5f, 0.5f), new(-90f * i, (i % 2 == 0 ? 1 : -1) * 18f * i), new(90f - (12 * i), 90f - (12 * i)));
            Widgets.Fill(spark, "Particles/sparkle", Widgets.Accent.WithAlpha(1f - (0.15f * i)));
        }

        var core = Widgets.Box(head.Node, "Core", new(0.5f, 0.5f), Vector2.Zero, new(170, 170));
        Widgets.Fill(core, "Particles/star", Color.White);
        look.head = head;
        return animator;
    }

    private static void BuildLoading(Node holder)
    {
        var node = new Node("Loading", holder);
        var canvas = node.AddComponent<Canvas>();
        canvas.SortingLayer = PopupLayer.CoverSortingLayer;
        canvas.SortingOrder = LoadingOrder;
        node.AddComponent<CanvasScaler>();
        node.AddComponent<UIHitTester>();
        // A Loading that is already alive stays the one in use and receives the overlay built
        // here, so its fields point into this holder.
        var loading = Loading.HasLiveInstance ? Loading.Instance : node.AddComponent<Loading>();

        var ui = Widgets.Stretch(node, "LoadingUI");
        ui.Node.SetActive(false);
        loading.loadingUI = ui.Node.AddComponent<CanvasGroup>();
        Widgets.Fill(ui, (Picture?)null, Color.Black.WithAlpha(0.6f));
        var spinner = Widgets.Box(ui.Node, "Spinner", new(0.5f, 0.5f), new(0, 40), new(140, 140));
        Widgets.Fill(spinner, "Particles/star", Widgets.Accent);
        var spin = new AnimatorController("LoadingSpin");
        // The angle follows the animation's t: 0.25 gives -90 degrees. A whole turn at t = 1 looks
        // the same as the start, which hides the seam of the loop.
        spin.AddState("Spin", 1.6f, loop: true).OnPlay(static (a, t) => a.Node.LocalEulerAngles = new Vector3(0, 0, -360f * t));
        var animator = spinner.Node.AddComponent<Animator>();
        animator.Controller = spin;
        // Real time keeps the star turning even when game time is slowed or stopped during a load.
        animator.UpdateOnRealTime = true;
        loading.loadingText = Widgets.Label(ui.Node, "Message", "", 30, Widgets.Text, new(0, -80), new(640, 60), wrap: true);
    }
}
