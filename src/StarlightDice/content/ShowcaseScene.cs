/*
 * Builds a demonstration scene in code and then runs it. Register ties the scene's name to Build,
 * which creates the camera, world sprites, die, particles and canvas, then hands the live pieces
 * to ShowcaseController.Setup. From there the controller's Start begins an endless die routine,
 * its Update polls the keys and the capture interval, and the button calls OnClick. FaceRotations,
 * FaceOfResult and ResultIcons share one result index, so their orders must stay in step.
 * CoverTheView separately rescales the sky whenever Screen.Version changes.
 */
using System.Collections;
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Content;

/// <summary>
/// The showcase: every kind of thing the game draws, on the engine's own widgets — a camera with sprites, a die
/// turning through its six face rotations, sparkles, and a canvas with Korean and English text, a counting button,
/// a scrolling list, a fading group and a tweened hero.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>The die's face rotations, by result index (the dice machine's table).</summary>
    public static readonly Vector3[] FaceRotations =
    [
        new(0, 0, 0), new(-180, 0, 0), new(180, 90, 0), new(180, -90, 0), new(-90, 0, 0), new(90, 0, 0),
    ];

    // Cube face (+x, -x, +y, -y, +z, -z) that each result index brings to the front.
    private static readonly int[] FaceOfResult = [5, 4, 0, 1, 2, 3];

    /// <summary>
    /// Index 4, for example, is Normal_Attack: drawn on cube face 2 (+y) by FaceOfResult and
    /// brought forward by the rotation (-90, 0, 0). Reordering one table alone would bring the
    /// wrong icon to the front.
    /// </summary>
    private static readonly string[] ResultIcons = ["Move_Up", "Move_Down", "Move_Left", "Move_Right", "Normal_Attack", "Heal"];

    internal static readonly Color Text = Color.FromHex("#F5F3FF");
    internal static readonly Color Muted = Color.FromHex("#B9B4E0");
    internal static readonly Color Accent = Color.FromHex("#FFD66B");
    internal static readonly Color OnAccent = Color.FromHex("#3A2A00");
    internal static readonly Color Panel = Color.FromHex("#3A3570").WithAlpha(0.9f);
    internal static readonly Color Secondary = Color.FromHex("#7C8CF8");

    /// <summary>The action icon the die shows for a result index.</summary>
    public static string IconOf(int result) => ResultIcons[result];

    /// <summary>
    /// The lambda defers the work: no node or resource is created until the scene manager calls the
    /// builder.
    /// </summary>
    public static void Register() => SceneManager.RegisterBuilder(Name, _ => Build());

    /// <summary>
    /// Wires the controller last, because Setup needs the button, labels, die, burst, list and back
    /// notice to exist. The settings are read once here, so changing one later has no effect on a
    /// scene already built.
    /// </summary>
    public static ShowcaseController Build()
    {
        var korean = Resources.Load<FontAsset>("Fonts/NanumGothicBold");
        var latin = Resources.Load<FontAsset>("Fonts/Quicksand-Bold");

        // World: camera, night sky, hero, die and sparkles (1 unit = 100 design pixels).
        var cameraNode = new Node("Main Camera") { LocalPosition = new Vector3(0, 0, -10) };
        cameraNode.Tag = "MainCamera";
        var camera = cameraNode.AddComponent<Camera>();
        // This is half the view's height: 2 × 6.4 = 12.8 units, which matches 1280 design pixels
        // at 100 per unit.
        camera.OrthographicSize = 6.4f;
        camera.BackgroundColor = Color.FromHex("#1B1F3B");

        var sky = new Node("Sky") { LocalPosition = new Vector3(0, 0, 5) };
        var skySprite = sky.AddComponent<SpriteRenderer>();
        skySprite.Picture = Resources.Load<Picture>("Backgrounds/night_sky");
        // Exactly the 9:16 view of this camera. CoverTheView takes this size as its base on its
        // first pass, so it must be set before then.
        skySprite.Size = new Vector2(7.2f, 12.8f);
        skySprite.SortingOrder = -10;
        sky.AddComponent<CoverTheView>().Camera = camera;

        var hero = new Node("Hero") { LocalPosition = new Vector3(-2.4f, 3.3f, 0) };
        var heroSprite = hero.AddComponent<SpriteRenderer>();
        heroSprite.Picture = Resources.Load<Picture>("Units/hero_warrior");
        heroSprite.Size = new Vector2(1f, 1f);
        // The endless yoyo swings the hero between x -2.4 and 2.4, and the Back ease carries it a
        // little past both ends.
        hero.DoLocalMove(new Vector3(2.4f, 3.3f, 0), 2.4f).SetEase(Ease.InOutBack).SetLoops(-1, LoopType.Yoyo);

        var dieNode = new Node("Die") { LocalPosition = new Vector3(-1.4f, -1.0f, 0) };
        var die = dieNode.AddComponent<DieCube>();
        die.Size = 1.7f;
        die.Body = Resources.Load<Picture>("Dice/face_blank");
        for (var result = 0; result < ResultIcons.Length; result++)
        {
            // Result 0 goes on face 5 (-z), the side toward the camera at z -10, so the unrotated
            // die shows Move_Up.
            die.Faces[FaceOfResult[result]] = Resources.Load<Picture>("ActionIcon/" + ResultIcons[result]);
        }

        // Shares the die's x and y but sits one unit nearer the camera. Moving the die means
        // moving this too.
        var sparkles = new Node("Sparkles") { LocalPosition = new Vector3(-1.4f, -1.0f, -1) };
        var burst = sparkles.AddComponent<ParticleBurst>();
        burst.Picture = Resources.Load<Picture>("Particles/sparkle");
        burst.Count = 16;
        burst.Lifetime = 0.9f;
        burst.MinSpeed = 1.2f;
        burst.MaxSpeed = 2.6f;
        burst.StartSize = 0.35f;
        burst.StartColor = Accent;
        // Fades to the same colour at zero alpha, so the sparkles vanish without shifting in hue.
        burst.EndColor = Accent.WithAlpha(0);
        burst.SortingOrder = 5;

        // Canvas over everything, laid out at 720 × 1280.
        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>();
        canvasNode.AddComponent<UIHitTester>();
        var panel = Resources.Load<Picture>("UI/panel");
        var primary = Resources.Load<Picture>("UI/button_primary");

        var header = Box(canvasNode, "Header", new(0.5f, 1), new(0, -140), new(640, 200));
        Fill(header, panel, Color.White);
        Label(header.Node, "Title", "별빛주사위", korean, 72, Text, new(0, 40), new(640, 90));
        Label(header.Node, "Subtitle", "Starlight Dice · showcase", latin, 36, Accent, new(0, -30), new(640, 48));
        Label(header.Node, "Body", "주사위를 굴려 별빛을 모으세요!", korean, 30, Muted, new(0, -72), new(640, 40));

        var buttonRect = Box(canvasNode, "Button", new(0.5f, 1), new(0, -525), new(400, 110));
        var buttonImage = Fill(buttonRect, primary, Color.White);
        var button = buttonRect.Node.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        Label(buttonRect.Node, "Caption", "눌러 보세요 · Tap me", korean, 34, OnAccent, new(0, 20), new(400, 46)).RaycastTarget = false;
        var counter = Label(buttonRect.Node, "Counter", "clicked 0", latin, 30, OnAccent, new(0, -24), new(400, 40));
        counter.RaycastTarget = false;

        // With --set showcase.ads=on: a rewarded advert on demand, and the test banner at the bottom.
        if (Settings.GetBool("showcase.ads", false))
        {
            ShowcaseAds.Add(canvasNode, top: 405);
        }

        // A group fading in and out as one.
        var fading = Box(canvasNode, "Fading", new(0.5f, 0), new(220, 535), new(220, 230));
        var group = fading.Node.AddComponent<CanvasGroup>();
        Fill(fading, panel, Color.White).RaycastTarget = false;
        var star = Box(fading.Node, "Star", new(0.5f, 0.5f), new(0, 30), new(100, 100));
        Fill(star, Resources.Load<Picture>("Particles/star"), Color.White).RaycastTarget = false;
        Label(fading.Node, "Caption", "희미하게", korean, 28, Text, new(0, -50), new(220, 36)).RaycastTarget = false;
        Label(fading.Node, "Caption 2", "fading", latin, 26, Muted, new(0, -86), new(220, 34)).RaycastTarget = false;
        // The getter supplies the starting alpha, so the group swings between that value and 0.2.
        // SetTarget ties the tween to the group, which is how Tweens.Kill can find a tween by its
        // object, as the back notice does.
        Tweens.To(() => group.Alpha, a => group.Alpha = a, 0.2f, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(group);

        // Labels are placed from the parent's centre. The die at world (-1.4, -1.0) is at (-140,
        // -100) in design pixels, so this caption sits 125 below its middle.
        var faceLabel = Label(canvasNode, "Face", "face 0", latin, 26, Muted, new(-140, -225), new(200, 34));

        // The scrolling list: rows inside a clipped viewport.
        var viewport = Box(canvasNode, "List", new(0.5f, 0), new(0, 215), new(600, 250));
        Fill(viewport, null, Panel);
        viewport.Node.AddComponent<RectMask2D>();
        // Fourteen rows of 56 plus 10 make 794, against a viewport of 250, so 544 units can be
        // scrolled. The row count appears again in the loop below; change both together.
        var content = Box(viewport.Node, "Content", new(0.5f, 1), new(0, 0), new(600, 14 * 56 + 10));
        // Box sets a centred pivot. With the pivot at the top, position zero lines the content's
        // top up with the viewport's; with a centred one, 397 units would start above it.
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = viewport.Node.AddComponent<ShowcaseList>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        for (var i = 0; i < 14; i++)
        {
            // Row centres step down by 56 with a height of 48, leaving gaps of 8. The first row
            // spans 12 to 60 below the top, and the last ends at 788, inside the content's 794.
            var row = Box(content.Node, $"Row {i + 1}", new(0.5f, 1), new(0, -36 - (i * 56)), new(580, 48));
            // Rows and their labels stay out of hit testing, which leaves the viewport's own image
            // to receive the drag.
            Fill(row, null, (i % 2 == 0 ? Secondary : Panel).WithAlpha(0.6f)).RaycastTarget = false;
            var label = Label(row.Node, "Label", $"{i + 1}번째 별 · Star {i + 1}", korean, 28, Text, new(20, 0), new(560, 40));
            label.Alignment = TextAnchor.MiddleLeft;
            label.RaycastTarget = false;
        }

        var back = Box(canvasNode, "Back", new(0.5f, 0), new(0, 860), new(400, 60));
        var backGroup = back.Node.AddComponent<CanvasGroup>();
        // Starts invisible; the controller raises this alpha when the back key is pressed.
        // Raycasts are let through because the panel still exists at alpha 0 and would otherwise
        // stand in the way of presses.
        backGroup.Alpha = 0;
        backGroup.BlocksRaycasts = false;
        Fill(back, panel, Color.Black.WithAlpha(0.7f));
        Label(back.Node, "Label", "뒤로 · Back", korean, 32, Accent, Vector2.Zero, new(400, 44));

        // A text of the player's choosing (--set showcase.text=...), for trying letters the fonts may lack.
        var extra = Settings.Get("showcase.text", "");
        if (extra.Length > 0)
        {
            Label(canvasNode, "Extra", extra, latin, 30, Text, new(0, -260), new(700, 40));
        }

        // Space captures the screen; the capture shows here in miniature.
        var thumbnail = Box(canvasNode, "Capture", new(0.5f, 0), new(28, 535), new(90, 160));
        // Transparent with no picture until the first capture, when OnCaptured supplies the
        // picture and turns the colour white.
        var thumbnailImage = Fill(thumbnail, null, Color.Clear);
        thumbnailImage.RaycastTarget = false;

        // Material checks for the window tests: the capture dissolved at a threshold, the camera through a
        // two-pass soft focus, a capture every N frames (each replacing and releasing the last).
        var dissolve = Settings.Get("showcase.dissolve", "");
        // Text that is empty or not a number fails to parse and leaves the thumbnail's material
        // unset. The invariant culture makes "0.5" read the same on systems that use a decimal
        // comma.
        if (float.TryParse(dissolve, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var threshold))
        {
            thumbnailImage.Material = Material.Dissolve(new Color(0.4f, 1f, 0.95f)).SetFloat("threshold", threshold).SetFloat("noiseScale", 4f);
        }

        if (Settings.Get("showcase.screenMaterial", "") == "soft")
        {
            camera.ScreenMaterial = Material.SoftFocus(2.5f, 0.8f, new Color(1f, 0.85f, 0.7f));
        }
        else if (Settings.Get("showcase.screenMaterial", "") == "broken")
        {
            // The shader's body is not valid GLSL, so this setting exercises a screen material
            // that cannot compile. Values other than "soft" and "broken" leave the camera without
            // a screen material from here.
            camera.ScreenMaterial = new Material(new Shader("broken", "#version 330\nvoid main() { this is not glsl; }\n"));
        }

        // Must be on the same node as the controller, whose Start looks it up there. The one
        // source loops the music and also plays the tap and roll sounds as one-shots.
        var audio = canvasNode.AddComponent<AudioSource>();
        audio.Clip = Resources.Load<AudioClip>("Sounds/BGM/bgm_lobby_1");
        audio.Loop = true;
        audio.Volume = 0.5f;
        audio.PlayOnAwake = true;

        var controller = canvasNode.AddComponent<ShowcaseController>();
        controller.Tap = Resources.Load<AudioClip>("Sounds/SFX/sfx_button");
        controller.Thumbnail = thumbnailImage;
        // Negative settings become 0, which turns the periodic capture off.
        controller.CaptureEvery = Math.Max(0, Settings.GetInt("showcase.captureEvery", 0));
        controller.Roll = Resources.Load<AudioClip>("Sounds/SFX/roll_dice");
        controller.Setup(button, counter, dieNode, burst, faceLabel, content, viewport, backGroup, camera);
        return controller;
    }

    /// <summary>
    /// Both anchors are the same point, so the size is taken as given and does not stretch with the
    /// parent. The position goes to the box's centre: the header, 200 tall at y -140 from the top
    /// edge, spans 40 to 240 below it.
    /// </summary>
    private static RectTransform Box(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static RectTransform Box(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) => Box(parent.Node, name, anchor, position, size);

    /// <summary>
    /// Adds the image to an existing rectangle. A null picture is allowed, as for the list rows,
    /// and leaves the image with only its colour; the sliced type is chosen only for a picture that
    /// has a border.
    /// </summary>
    private static Image Fill(RectTransform rt, Picture? picture, Color color)
    {
        var image = rt.Node.AddComponent<Image>();
        image.Picture = picture;
        if (picture is { HasBorder: true })
        {
            image.Type = ImageType.Sliced;
        }

        image.Color = color;
        return image;
    }

    /// <summary>
    /// Anchors the text to its parent's centre whatever the parent is, so positions are offsets
    /// from there. Hit testing is left at its default, so callers placing text over something
    /// pressable turn it off themselves.
    /// </summary>
    private static TextWidget Label(Node parent, string name, string text, FontAsset? font, float size, Color color, Vector2 position, Vector2 box)
    {
        var rt = Box(parent, name, new(0.5f, 0.5f), position, box);
        var widget = rt.Node.AddComponent<TextWidget>();
        widget.Text = text;
        widget.Font = font;
        widget.FontSize = size;
        widget.Color = color;
        widget.Alignment = TextAnchor.MiddleCenter;
        widget.WordWrap = false;
        return widget;
    }

    private static TextWidget Label(RectTransform parent, string name, string text, FontAsset? font, float size, Color color, Vector2 position, Vector2 box)
        => Label(parent.Node, name, text, font, size, color, position, box);
}

/// <summary>The showcase's behaviour: counts clicks, turns the die, scrolls the list, answers the back key and logs the app hooks.</summary>
public sealed class ShowcaseController : Component
{
    private Button _button = null!;
    private TextWidget _counter = null!;
    private Node _die = null!;
    private ParticleBurst _burst = null!;
    private TextWidget _faceLabel = null!;
    private RectTransform _viewport = null!;
    private CanvasGroup _back = null!;
    private int _frames;
    /// <summary>
    /// Stays null until Start, and afterwards too if the node has no source; the sound calls then
    /// do nothing, while the counting and die turning go on.
    /// </summary>
    private AudioSource? _audio;

    public AudioClip? Tap { get; set; }

    public AudioClip? Roll { get; set; }

    public Image? Thumbnail { get; set; }

    /// <summary>Captures the screen every this many frames (0 = only on Space).</summary>
    public int CaptureEvery { get; set; }

    public int Clicks { get; private set; }

    /// <summary>The die's result index shown now.</summary>
    public int Face { get; private set; }

    public Button Button => _button;

    /// <summary>
    /// Call once, before the first updates run: Update and TurnDie use these fields without null
    /// checks. A second call would add OnClick again, and each press would count twice.
    /// </summary>
    internal void Setup(Button button, TextWidget counter, Node die, ParticleBurst burst, TextWidget faceLabel, RectTransform content, RectTransform viewport, CanvasGroup back, Camera camera)
    {
        _button = button;
        _counter = counter;
        _die = die;
        _burst = burst;
        _faceLabel = faceLabel;
        _viewport = viewport;
        _back = back;
        _button.OnClick.AddListener(OnClick);
    }

    protected override void Start()
    {
        // Fetched before the routine starts, because TurnDie plays the roll sound as its first
        // step.
        _audio = Node.GetComponent<AudioSource>();
        StartRoutine(TurnDie());
    }

    protected override void Update()
    {
        if (++_frames == 5)
        {
            // The first frames build the font atlases; from here on input is polled every frame.
            var rect = _button.Node.GetComponent<RectTransform>()!.GetWorldRect();
            var canvas = _button.Node.GetComponentInParent<Canvas>()!;
            var centre = canvas.WorldToScreen(new Vector3(rect.Center, 0));
            var list = _viewport.GetWorldRect();
            var listCentre = canvas.WorldToScreen(new Vector3(list.Center, 0));
            Log.Info($"Showcase ready. Button at screen {centre.X:F0},{centre.Y:F0}. List at screen {listCentre.X:F0},{listCentre.Y:F0}. (Screen pixels from the bottom-left of the game area.)");
        }

        // The test for a positive interval comes first, since a remainder by 0 would throw. With
        // 60, captures fall on frames 60, 120 and so on; Space pressed on such a frame still gives
        // a single capture.
        if (Input.GetKeyDown(Key.Space) || (CaptureEvery > 0 && _frames % CaptureEvery == 0))
        {
            ScreenCapture.Capture(OnCaptured);
        }

        if (Input.BackKeyDown)
        {
            Log.Info("Showcase: back key");
            // Stops a fade left from an earlier press; otherwise both tweens would write the same
            // alpha. The notice then holds at full strength for 0.8 s and fades over 0.6 s, gone
            // 1.4 s after the last press.
            Tweens.Kill(_back);
            _back.Alpha = 1;
            Tweens.To(() => _back.Alpha, a => _back.Alpha = a, 0f, 0.6f).SetDelay(0.8f).SetTarget(_back);
        }
    }

    /// <summary>
    /// Takes ownership of the captured picture. At most one is kept, in the thumbnail, and it is
    /// released when the next capture arrives or the controller is destroyed.
    /// </summary>
    private void OnCaptured(Picture picture)
    {
        // With nowhere to show the picture, nothing would hold it for a later release, so it is
        // given back at once.
        if (Thumbnail is null)
        {
            ScreenCapture.Release(picture);
            return;
        }

        // Must come before the assignment, which drops the only reference kept to the previous
        // capture.
        ScreenCapture.Release(Thumbnail.Picture);
        Thumbnail.Picture = picture;
        Thumbnail.Color = Color.White;
        Log.Info($"Showcase: captured {picture.Width}x{picture.Height}");
    }

    protected override void OnDestroy()
    {
        // The pattern covers both a missing thumbnail and one that never received a capture, so
        // only a picture actually held is released.
        if (Thumbnail?.Picture is { } p)
        {
            ScreenCapture.Release(p);
        }
    }

    private void OnClick()
    {
        Clicks++;
        _audio?.PlayOneShot(Tap);
        _counter.Text = $"clicked {Clicks}";
        // How long the press lasted, from the platform's own times (a tap can be shorter than a frame).
        var held = (Input.PointerUpTime - Input.PointerDownTime) * 1000;
        Log.Info($"Showcase: clicked {Clicks} (held {held:F0} ms)");
    }

    /// <summary>
    /// Goes through the six results without end. Each takes 0.5 s to turn and 0.9 s to rest, so a
    /// full round lasts about 8.4 s. The yields hand control back to the engine; without them the
    /// loop would hang the game.
    /// </summary>
    private IEnumerator TurnDie()
    {
        while (true)
        {
            for (var i = 0; i < ShowcaseScene.FaceRotations.Length; i++)
            {
                _audio?.PlayOneShot(Roll, 0.6f);
                var turn = _die.DoLocalRotate(ShowcaseScene.FaceRotations[i], 0.5f).SetEase(Ease.OutCubic);
                // Face, the label and the sparkles wait for the turn to finish. While the die is
                // moving, Face still holds the previous result, for example 5 on the way back to
                // 0.
                yield return turn.WaitForCompletion();
                Face = i;
                _faceLabel.Text = $"face {i}";
                _burst.Play();
                yield return new WaitForSeconds(0.9f);
            }
        }
    }

    protected override void OnApplicationPause(bool paused) => Log.Info(paused ? "Showcase: pause hook" : "Showcase: resume hook");

    protected override void OnApplicationFocus(bool focused) => Log.Info(focused ? "Showcase: focus gained" : "Showcase: focus lost");

    protected override void OnApplicationQuit() => Log.Info("Showcase: quit hook");
}

/// <summary>The showcase's scrolling list: a scroll view that says when a drag begins and ends.</summary>
public sealed class ShowcaseList : ScrollRect
{
    public override void OnBeginDrag(PointerEventData e)
    {
        // The base call does the actual scrolling work; leaving it out would keep the log line but
        // break the drag.
        base.OnBeginDrag(e);
        Log.Info("Showcase: list drag began");
    }

    public override void OnEndDrag(PointerEventData e)
    {
        // Runs first so that the position logged below is read after the scroll view has handled
        // the end of the drag.
        base.OnEndDrag(e);
        Log.Info($"Showcase: list drag ended at {VerticalNormalizedPosition.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)}");
    }
}

/// <summary>Keeps a sprite covering its camera's whole view, so a window wider than 9:16 shows sky to its edges.</summary>
public sealed class CoverTheView : Component
{
    /// <summary>
    /// Below zero means that no design size has been recorded yet; afterwards it holds the
    /// Screen.Version last handled.
    /// </summary>
    private int _screenVersion = -1;
    private Vector2 _designSize;

    public Camera? Camera { get; set; }

    protected override void LateUpdate()
    {
        // A missing camera or sprite returns without storing the version, so the work is tried
        // again next frame. Once both exist, it is done only when the version changes.
        if (Camera is null || GetComponent<SpriteRenderer>() is not { } sprite || _screenVersion == Screen.Version)
        {
            return;
        }

        if (_screenVersion < 0)
        {
            // Recorded only on the first pass, before the sprite is resized. Reading the size
            // again later would scale an already scaled sprite, and it would grow with each window
            // change.
            _designSize = sprite.Size ?? new Vector2(7.2f, 12.8f);
        }

        _screenVersion = Screen.Version;
        var viewWidth = 2f * Camera.OrthographicSize * Camera.Aspect;
        // At 9:16 the view is 2 × 6.4 × 0.5625 = 7.2 wide and the scale is 1. At 16:9 it is about
        // 22.8 wide, giving a scale near 3.16. The floor of 1 keeps a narrower window from
        // shrinking the sky below the view's height.
        var scale = MathF.Max(1f, viewWidth / _designSize.X);
        // One factor for both sides keeps the picture's proportions; the extra height falls
        // outside the view.
        sprite.Size = _designSize * scale;
    }
}
