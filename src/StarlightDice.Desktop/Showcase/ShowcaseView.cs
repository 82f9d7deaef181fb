/*
 * Draws a one-screen demo and reacts to pointer and back key, keeping its whole state in private
 * fields. Awake loads the pictures and seeds rows and sparkles; after that, Update turns input and
 * elapsed time into state, and LateUpdate rebuilds the draw list from that state without changing
 * it. Positions are in design units with y upwards, and one factor, the screen width over 720,
 * converts them: pointer positions are divided by it and drawn shapes multiplied. Target and
 * ScreenSize come from outside, and without a target only the drawing is skipped. DesktopText
 * holds the measurer that centred labels depend on.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Desktop.Showcase;

/// <summary>
/// The showcase screen, laid out at the 720 × 1280 design size and drawn straight into the draw list: pictures,
/// Korean and English text, a counting button, a scrolling list, a fading group, a tween, a turning die and sparkles.
/// </summary>
public sealed class ShowcaseView : Component
{
    public const float DesignWidth = 720f;
    public const float DesignHeight = 1280f;

    /// <summary>The button, in design pixels from the bottom-left.</summary>
    public static readonly Vector4 ButtonRect = new(160, 700, 400, 110);

    /// <summary>The scrolling list's viewport, in design pixels from the bottom-left.</summary>
    public static readonly Vector4 ListRect = new(60, 90, 600, 250);

    /// <summary>
    /// Euler degrees for each resting pose of the die, stepped through in this order. Entry 0 shows
    /// the -z face, so it brings up the sixth picture in _faces, not the first.
    /// </summary>
    private static readonly Vector3[] DiceTable =
    [
        new(0, 0, 0), new(-180, 0, 0), new(180, 90, 0), new(180, -90, 0), new(-90, 0, 0), new(90, 0, 0),
    ];

    private static readonly Color Text = Color.FromHex("#F5F3FF");
    private static readonly Color Muted = Color.FromHex("#B9B4E0");
    private static readonly Color Accent = Color.FromHex("#FFD66B");
    private static readonly Color OnAccent = Color.FromHex("#3A2A00");
    private static readonly Color Panel = Color.FromHex("#3A3570").WithAlpha(0.9f);
    private static readonly Color Secondary = Color.FromHex("#7C8CF8");

    private readonly Particle[] _particles = new Particle[40];
    private readonly string[] _rows = new string[14];
    private Picture? _background;
    private Picture? _star;
    private Picture? _sparkle;
    private Picture? _hero;
    private Picture?[] _faces = [];
    private int _clicks;
    /// <summary>
    /// Remembers that the press began on the button, since a click needs both press and release
    /// inside it.
    /// </summary>
    private bool _pressedOnButton;
    /// <summary>
    /// Design units the rows are shifted upwards: 0 shows the first row at the top. It may pass
    /// either end during a drag or glide.
    /// </summary>
    private float _scroll;
    private float _scrollVelocity;
    private bool _dragging;
    private float _dragLastY;
    /// <summary>
    /// Seconds left of the back-key message, which is drawn while this is above zero.
    /// </summary>
    private float _backFlash;
    /// <summary>
    /// Rebuilt only on a click, so drawing the counter each frame needs no new string.
    /// </summary>
    private string _counterText = "clicked 0";
    private float _time;
    private int _frames;

    /// <summary>Where the frame's drawing goes and the game area's size in screen pixels.</summary>
    public DrawList? Target { get; set; }

    public Vector2 ScreenSize { get; set; } = new(450, 800);

    public int Clicks => _clicks;

    protected override void Awake()
    {
        // A picture whose file is missing stays null, and Sprite then draws nothing in its place.
        _background = ShowcaseAssets.Picture("Pictures/Backgrounds/night_sky");
        _star = ShowcaseAssets.Picture("Pictures/Particles/star");
        _sparkle = ShowcaseAssets.Picture("Pictures/Particles/sparkle");
        _hero = ShowcaseAssets.Picture("Pictures/Units/hero_warrior");
        // The order is the cube's face order: +x, -x, +y, -y, +z, -z. Reordering puts pictures on
        // the wrong sides.
        _faces =
        [
            ShowcaseAssets.Picture("Pictures/ActionIcon/Move_Right"),
            ShowcaseAssets.Picture("Pictures/ActionIcon/Move_Left"),
            ShowcaseAssets.Picture("Pictures/ActionIcon/Move_Up"),
            ShowcaseAssets.Picture("Pictures/ActionIcon/Move_Down"),
            ShowcaseAssets.Picture("Pictures/ActionIcon/Heal"),
            ShowcaseAssets.Picture("Pictures/ActionIcon/Normal_Attack"),
        ];
        for (var i = 0; i < _rows.Length; i++)
        {
            _rows[i] = $"{i + 1}번째 별 · Star {i + 1}";
        }

        for (var i = 0; i < _particles.Length; i++)
        {
            // Random starting ages stagger the respawns. An age beyond the particle's own life is
            // harmless, as the first Update replaces it.
            _particles[i] = Spawn(GameRandom.Range(0f, 1.6f));
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        _time += dt;
        if (++_frames == 5)
        {
            // The first frames build the font atlases; from here on input is polled every frame.
            Log.Info("Showcase ready.");
        }

        var scale = ScreenSize.X / DesignWidth;
        // Brings the pointer into the units of ButtonRect and ListRect. On a 450 wide screen the
        // scale is 0.625, so x = 225 becomes 360.
        var pointer = Input.PointerPosition / scale;

        if (Input.PointerDown)
        {
            _pressedOnButton = Inside(ButtonRect, pointer);
            _dragging = Inside(ListRect, pointer);
            _dragLastY = pointer.Y;
            // Any press stops a gliding list, even one outside its viewport.
            _scrollVelocity = 0;
        }

        // The dt test guards the division below, as a frame of zero length would give an infinite
        // or NaN velocity.
        if (_dragging && Input.PointerHeld && dt > 0)
        {
            var delta = pointer.Y - _dragLastY;
            _scroll += delta;
            // Only the latest held frame counts, so holding still before letting go leaves zero
            // velocity and no glide.
            _scrollVelocity = delta / dt;
            _dragLastY = pointer.Y;
        }

        if (Input.PointerUp)
        {
            if (_pressedOnButton && Inside(ButtonRect, pointer))
            {
                _clicks++;
                _counterText = $"clicked {_clicks}";
                Log.Info($"Showcase: clicked {_clicks}");
            }

            _pressedOnButton = false;
            _dragging = false;
        }

        // Glide and spring-back wait for the release, so during a drag the list follows the
        // pointer even past its ends.
        if (!_dragging)
        {
            _scroll += _scrollVelocity * dt;
            // Exponential decay slows the glide equally at any frame rate; about 5% of the speed
            // is left after one second.
            _scrollVelocity *= MathF.Exp(-3f * dt);
            // 14 rows of 56 make 784, less the 250 high viewport gives 534. Rows that all fit
            // would give 0. The 56 must match the row pitch in LateUpdate.
            var max = MathF.Max(0, (_rows.Length * 56f) - ListRect.W);
            // Elastic return when pulled past either end.
            if (_scroll < 0)
            {
                // Closes a share of the gap each frame, about a sixth at 60 frames a second. The
                // cap at 1 keeps a long frame from overshooting the end.
                _scroll += (0 - _scroll) * Math.Min(1, 10 * dt);
            }
            else if (_scroll > max)
            {
                _scroll += (max - _scroll) * Math.Min(1, 10 * dt);
            }
        }

        if (Input.BackKeyDown)
        {
            _backFlash = 1.2f;
            Log.Info("Showcase: back key");
        }

        // Stops at zero, which ends the message.
        _backFlash = MathF.Max(0, _backFlash - dt);
        for (var i = 0; i < _particles.Length; i++)
        {
            // Particle is a struct, so the reference is needed for the changes to reach the array.
            ref var p = ref _particles[i];
            p.Age += dt;
            p.Position += p.Velocity * dt;
            if (p.Age >= p.Life)
            {
                p = Spawn(0);
            }
        }
    }

    protected override void LateUpdate()
    {
        if (Target is null)
        {
            return;
        }

        var list = Target;
        // The list is rebuilt from nothing each frame; without this, commands would pile up.
        list.Clear();
        list.Background = Color.FromHex("#1B1F3B");
        var s = ScreenSize.X / DesignWidth;

        Sprite(list, _background, new Vector4(0, 0, DesignWidth, DesignHeight), Color.White, s);
        Fill(list, new Vector4(40, 1040, 640, 200), Panel, s);
        Label(list, "별빛주사위", ShowcaseAssets.Korean, 72, new Vector2(360, 1210), Text, s, centred: true);
        Label(list, "Starlight Dice · showcase", ShowcaseAssets.Latin, 36, new Vector2(360, 1120), Accent, s, centred: true);
        Label(list, "주사위를 굴려 별빛을 모으세요!", ShowcaseAssets.Korean, 30, new Vector2(360, 1070), Muted, s, centred: true);

        // Tween: the hero hops across with an in-out back curve.
        var t = PingPong(_time / 2.4f);
        // The ease overshoots by about 0.1 at both ends, so the hero's centre runs from about 72
        // to 648, not 120 to 600.
        var x = 120 + (480 * EaseInOutBack(t));
        Sprite(list, _hero, new Vector4(x - 50, 900, 100, 100), Color.White, s);

        // Button with its counter.
        var pressed = _pressedOnButton && Input.PointerHeld;
        var button = ButtonRect;
        Fill(list, button, pressed ? Secondary : Accent, s);
        Label(list, "눌러 보세요 · Tap me", ShowcaseAssets.Korean, 34, new Vector2(360, button.Y + 82), OnAccent, s, centred: true);
        Label(list, _counterText, ShowcaseAssets.Latin, 30, new Vector2(360, button.Y + 38), OnAccent, s, centred: true);

        // Fading group: a panel and its text share one opacity.
        var alpha = 0.25f + (0.75f * (0.5f + (0.5f * MathF.Sin(_time * 2f))));
        // Scaling the panel's own 0.9 opacity keeps it translucent: at alpha 0.25 it is 0.225.
        Fill(list, new Vector4(470, 420, 220, 230), Panel.WithAlpha(Panel.A * alpha), s);
        Sprite(list, _star, new Vector4(530, 520, 100, 100), Color.White.WithAlpha(alpha), s);
        Label(list, "희미하게", ShowcaseAssets.Korean, 28, new Vector2(580, 500), Text.WithAlpha(alpha), s, centred: true);
        Label(list, "fading", ShowcaseAssets.Latin, 26, new Vector2(580, 462), Muted.WithAlpha(alpha), s, centred: true);

        // The die turns through the six face rotations, resting on each.
        var slot = _time / 1.4f;
        var index = (int)slot % DiceTable.Length;
        var next = (index + 1) % DiceTable.Length;
        // Rests for the first 55% of each 1.4 second slot, then turns during the rest. At 2.1 s
        // the slot is 1.5, so blend is 0 and entry 1 holds; at 2.45 s it is 1.75 and blend is
        // about 0.44.
        var blend = Math.Clamp(((slot - MathF.Floor(slot)) - 0.55f) / 0.45f, 0, 1);
        // Blending quaternions turns the die directly from pose to pose, which mixing the Euler
        // angles would not; the cube command takes Euler degrees, hence the conversion back.
        var rotation = EulerMath.ToEuler(Quaternion.Slerp(EulerMath.ToQuaternion(DiceTable[index]), EulerMath.ToQuaternion(DiceTable[next]), EaseInOut(blend)));
        ref var cube = ref list.Add();
        cube.Kind = DrawKind.Cube;
        cube.P0 = new Vector2(220, 540) * s;
        cube.CubeSize = 170 * s;
        cube.CubeRotation = rotation;
        cube.CubeFaces = _faces;
        Label(list, $"face {index}", ShowcaseAssets.Latin, 26, new Vector2(220, 420), Muted, s, centred: true);

        // Sparkles around the die.
        foreach (ref readonly var p in _particles.AsSpan())
        {
            var life = p.Age / p.Life;
            var size = p.Size * (1 - life);
            Sprite(list, _sparkle, new Vector4(p.Position.X - (size / 2), p.Position.Y - (size / 2), size, size), Accent.WithAlpha(1 - life), s);
        }

        // Scrolling list, clipped to its viewport.
        var clip = ListRect * s;
        Fill(list, ListRect, Panel, s);
        for (var i = 0; i < _rows.Length; i++)
        {
            var rowTop = ListRect.Y + ListRect.W - (i * 56f) + _scroll;
            // Skips rows wholly outside the viewport. Unscrolled, row 4 has its top at 116 and is
            // drawn, while row 5 at 60 is below the bottom edge of 90. Rows partly inside rely on
            // the clip.
            if (rowTop < ListRect.Y || rowTop - 56 > ListRect.Y + ListRect.W)
            {
                continue;
            }

            ref var row = ref Fill(list, new Vector4(ListRect.X + 10, rowTop - 52, ListRect.Z - 20, 48), (i % 2 == 0 ? Secondary : Panel).WithAlpha(0.55f), s);
            // Set through the returned reference, so it lands on the command in the list and not
            // on a copy. The clip is in screen pixels, already scaled.
            row.Clip = clip;
            ref var label = ref Label(list, _rows[i], ShowcaseAssets.Korean, 28, new Vector2(ListRect.X + 30, rowTop - 8), Text, s, centred: false);
            label.Clip = clip;
        }

        if (_backFlash > 0)
        {
            // The cap at 1 holds full strength for the first 0.2 of 1.2 seconds, then fades over
            // the last second.
            Fill(list, new Vector4(160, 360, 400, 60), Color.Black.WithAlpha(0.6f * Math.Min(1, _backFlash)), s);
            Label(list, "뒤로 · Back", ShowcaseAssets.Korean, 32, new Vector2(360, 408), Accent.WithAlpha(Math.Min(1, _backFlash)), s, centred: true);
        }
    }

    protected override void OnApplicationPause(bool paused) => Log.Info(paused ? "Showcase: pause hook" : "Showcase: resume hook");

    protected override void OnApplicationFocus(bool focused) => Log.Info(focused ? "Showcase: focus gained" : "Showcase: focus lost");

    protected override void OnApplicationQuit() => Log.Info("Showcase: quit hook");

    /// <summary>The button's centre in design pixels from the top-left (how a window test aims at it).</summary>
    public static Vector2 ButtonCentreFromTop => new(ButtonRect.X + (ButtonRect.Z / 2), DesignHeight - (ButtonRect.Y + (ButtonRect.W / 2)));

    private static bool Inside(Vector4 rect, Vector2 p) => p.X >= rect.X && p.X <= rect.X + rect.Z && p.Y >= rect.Y && p.Y <= rect.Y + rect.W;

    /// <summary>
    /// Folds growing time into 0 to 1 and back: 0.5 gives 0.5, and 1.5 gives 0.5 on the way back.
    /// </summary>
    private static float PingPong(float t)
    {
        var f = t % 2f;
        return f <= 1 ? f : 2 - f;
    }

    /// <summary>
    /// Maps 0 to 0 and 1 to 1 with no speed at either end, so the die starts and stops softly.
    /// </summary>
    private static float EaseInOut(float t) => t * t * (3 - (2 * t));

    /// <summary>
    /// Dips below 0 early and passes 1 late: 0.25 gives about -0.1 and 0.75 about 1.1. Both
    /// branches meet at 0.5.
    /// </summary>
    private static float EaseInOutBack(float t)
    {
        const float c = 1.70158f * 1.525f;
        return t < 0.5f
            ? MathF.Pow(2 * t, 2) * (((c + 1) * 2 * t) - c) / 2
            : ((MathF.Pow((2 * t) - 2, 2) * (((c + 1) * ((t * 2) - 2)) + c)) + 2) / 2;
    }

    /// <summary>
    /// Starts on a circle of radius 100 around the die's centre, moving straight outwards. The age
    /// passed in does not advance the position. The centre must match the cube's P0.
    /// </summary>
    private static Particle Spawn(float age)
    {
        var angle = GameRandom.Range(0f, MathF.Tau);
        var speed = GameRandom.Range(30f, 90f);
        return new Particle
        {
            Position = new Vector2(220, 540) + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 100),
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = GameRandom.Range(0.8f, 1.6f),
            Age = age,
            Size = GameRandom.Range(18f, 34f),
        };
    }

    private static ref DrawCommand Fill(DrawList list, Vector4 rect, Color color, float s)
    {
        ref var c = ref list.Add();
        c.Kind = DrawKind.Quad;
        SetRect(ref c, rect * s);
        c.Color = color;
        return ref c;
    }

    /// <summary>
    /// Without a picture, the fallback colour fills the rectangle if one is given; otherwise no
    /// command is added.
    /// </summary>
    private static void Sprite(DrawList list, Picture? picture, Vector4 rect, Color color, float s, Color? fallback = null)
    {
        if (picture is null)
        {
            if (fallback is { } f)
            {
                Fill(list, rect, f, s);
            }

            return;
        }

        ref var c = ref list.Add();
        c.Kind = DrawKind.Quad;
        c.Picture = picture;
        SetRect(ref c, rect * s);
        c.Color = color;
    }

    private static ref DrawCommand Label(DrawList list, string text, FontAsset font, float size, Vector2 top, Color color, float s, bool centred)
    {
        ref var c = ref list.Add();
        c.Kind = DrawKind.Text;
        c.Text = text;
        c.Font = font;
        c.FontSize = size * s;
        c.Color = color;
        var x = top.X;
        if (centred)
        {
            // Measured at the drawn size, then divided by s because x is scaled again below. At s
            // = 0.625, a text 100 pixels wide is 160 units, so a centre of 360 starts at 280.
            x -= DesktopText.Measurer.MeasureWidth(font, text, size * s) / s / 2;
        }

        c.P0 = new Vector2(x, top.Y) * s;
        return ref c;
    }

    /// <summary>
    /// Takes x, y, width and height and sets corners from bottom-left through bottom-right and
    /// top-right to top-left, with y upwards.
    /// </summary>
    private static void SetRect(ref DrawCommand c, Vector4 r)
    {
        c.P0 = new Vector2(r.X, r.Y);
        c.P1 = new Vector2(r.X + r.Z, r.Y);
        c.P2 = new Vector2(r.X + r.Z, r.Y + r.W);
        c.P3 = new Vector2(r.X, r.Y + r.W);
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Life;
        public float Age;
        public float Size;
    }
}

/// <summary>The measurer texts are laid out with (the real fonts once the window is open).</summary>
public static class DesktopText
{
    /// <summary>
    /// Read at every centred label, so a replaced measurer takes effect from the next label on.
    /// </summary>
    public static ITextMeasurer Measurer { get; set; } = FixedTextMeasurer.Instance;
}
