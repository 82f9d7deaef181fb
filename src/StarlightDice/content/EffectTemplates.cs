/*
 * Builds the node trees for the battle effects, for the star flown to the stage label and for the
 * floating damage number, and registers a builder for each under its resource path. Register has
 * to run before those templates are requested. The five unit effects share one construction: Root
 * makes a node with an EffectParts and an Animator, then AddSprite and AddBurst hang child nodes
 * on it and append their components to the arrays in EffectParts. Their sprites begin fully
 * transparent and stay unseen until their alpha is raised. The star and the number are put
 * together separately, on the UI layer and without an Animator.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;
using StarlightDice.Engine.Rendering;
using StarlightDice.Fx;

namespace StarlightDice.Content;

/// <summary>
/// The battle's effect templates under "FX/": heal (green rising sparkles), shield (blue bubble and ring),
/// clear (a beam for an appearance, a gold star burst for a stage clear, chosen by the "Random" parameter),
/// bless (gold burst) and death (a puff). Each is a root with an animator and its parts, placed at a unit's feet.
/// </summary>
public static class EffectTemplates
{
    public const string Heal = "FX/FX_heal";
    public const string Shield = "FX/FX_shield";
    public const string Clear = "FX/FX_clear";
    public const string Bless = "FX/FX_bless";
    public const string Death = "FX/FX_death";

    /// <summary>
    /// Holds the five effects built through Root. The star and the damage number are registered too
    /// but are not listed here, so a new unit effect needs both an entry here and a line in
    /// Register.
    /// </summary>
    public static readonly string[] Paths = [Heal, Shield, Clear, Bless, Death];

    /// <summary>The star a fallen enemy sends to the stage label, flown on the game UI camera.</summary>
    public const string Star = StageStarFlight.TemplatePath;

    /// <summary>The flying star draws over the top bar.</summary>
    public const int StarOrder = 30;

    /// <summary>Effects draw over the units.</summary>
    public const int SortingOrder = 10;

    private static readonly Color HealColor = Color.FromHex("#7CF2A0");
    private static readonly Color ShieldColor = Color.FromHex("#6BD3FF");
    private static readonly Color Gold = Color.FromHex("#FFD66B");
    private static readonly Color Smoke = Color.FromHex("#D9D4F2");

    /// <summary>
    /// Passes the build methods as delegates. The keys of the star and the number come from the
    /// classes that own those paths, so a path changed there is followed here.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(Heal, BuildHeal);
        Resources.RegisterTemplate(Shield, BuildShield);
        Resources.RegisterTemplate(Clear, BuildClear);
        Resources.RegisterTemplate(Bless, BuildBless);
        Resources.RegisterTemplate(Death, BuildDeath);
        Resources.RegisterTemplate(Star, BuildStar);
        Resources.RegisterTemplate(DamageNumbers.TemplatePath, BuildNumber);
    }

    /// <summary>A hit or heal number on the HUD canvas: the value over a dark drop shadow, faded as one group.</summary>
    private static Node BuildNumber()
    {
        // The layer is given to the root and again to each child, so a node added to this tree
        // needs it set as well.
        var ui = Engine.Picking.LayerMask.NameToLayer("UI");
        var root = new Node("DamageNumber") { Layer = ui };
        Engine.UI.RectTransform.Of(root).SizeDelta = new Vector2(240, 80);
        // A number floats over the HUD and must not catch touches meant for what lies under it;
        // the texts below switch off their own raycasts too.
        root.AddComponent<Engine.UI.CanvasGroup>().BlocksRaycasts = false;
        var font = Resources.Load<FontAsset>("Fonts/Quicksand-Bold");
        // The shadow is created first so that the value, its later sibling, lies over it. Its
        // offset of (3, -4) moves it right and down.
        foreach (var (name, offset, color) in new[]
                 {
                     ("Shadow", new Vector2(3, -4), Color.FromHex("#1B1F3B").WithAlpha(0.85f)),
                     ("Value", Vector2.Zero, Color.White),
                 })
        {
            var rt = Engine.UI.RectTransform.Of(new Node(name, root) { Layer = ui });
            // Both texts have the root's size and centred alignment, so the offset alone separates
            // them. The text itself is left unset here.
            rt.SizeDelta = new Vector2(240, 80);
            rt.AnchoredPosition = offset;
            var text = rt.Node.AddComponent<Engine.UI.TextWidget>();
            text.Font = font;
            text.FontSize = 56;
            text.Color = color;
            text.Alignment = Engine.UI.TextAnchor.MiddleCenter;
            text.WordWrap = false;
            text.RaycastTarget = false;
        }

        return root;
    }

    /// <summary>A gold star with a glow, trailing additive sparkles; in UI units (100 design pixels).</summary>
    private static Node BuildStar()
    {
        var ui = Engine.Picking.LayerMask.NameToLayer("UI");
        var root = new Node("FX_star") { Layer = ui };
        var trail = new Node("Trail", root) { Layer = ui };
        var emitter = trail.AddComponent<ParticleBurst>();
        emitter.Picture = Resources.Load<Picture>("Particles/sparkle");
        emitter.SortingOrder = StarOrder;
        // No opening burst, only a steady stream: 45 a second, each living 0.45 seconds, keeps
        // about 20 sparkles alive while the star flies.
        emitter.Count = 0;
        emitter.Rate = 45;
        emitter.Loop = true;
        emitter.Lifetime = 0.45f;
        emitter.MinSpeed = 0.1f;
        emitter.MaxSpeed = 0.5f;
        emitter.Gravity = 0.6f;
        emitter.StartSize = 0.3f;
        emitter.EndSize = 0.02f;
        emitter.StartColor = Gold;
        emitter.EndColor = Color.White.WithAlpha(0);
        emitter.Blend = DrawBlend.Additive;
        emitter.PlayOnEnable = true;
        // Only the trail is listed in the parts; the glow and the star below are plain child
        // sprites that EffectParts does not know of.
        root.AddComponent<EffectParts>().bursts = [emitter];
        // The orders 30, 31 and 32 put the trail at the back, the glow over it and the star in
        // front. At 100 design pixels a unit, the glow is 110 pixels wide and the star 55.
        Sprite(root, "Glow", "Particles/glow", 1.1f, Gold.WithAlpha(0.8f), DrawBlend.Additive, StarOrder + 1, ui);
        Sprite(root, "Star", "Particles/star", 0.55f, Color.FromHex("#FFE28A"), DrawBlend.Alpha, StarOrder + 2, ui);
        return root;
    }

    /// <summary>
    /// Differs from AddSprite in keeping the alpha it is given, so the sprite is visible at once,
    /// and in taking its own layer and sorting order.
    /// </summary>
    private static void Sprite(Node root, string name, string picture, float size, Color color, DrawBlend blend, int order, int layer)
    {
        var sprite = new Node(name, root) { Layer = layer }.AddComponent<SpriteRenderer>();
        sprite.Picture = Resources.Load<Picture>(picture);
        sprite.Size = new Vector2(size);
        sprite.Color = color;
        sprite.Blend = blend;
        sprite.SortingOrder = order;
    }

    /// <summary>
    /// Two bursts rise over a soft glow: a longer stream of additive sparkles and a single puff of
    /// plus signs.
    /// </summary>
    private static Node BuildHeal()
    {
        var (root, parts) = Root("FX_heal", EffectAnimations.Heal);
        AddSprite(root, parts, "Glow", "Particles/glow", new Vector2(1.2f), new Vector3(0, 0.3f, 0), HealColor, DrawBlend.Additive);
        AddBurst(root, parts, "Sparkles", "Particles/sparkle", new Vector3(0, 0.1f, 0), b =>
        {
            // a few at once, then a stream rising for most of the glow
            b.Count = 5;
            // With the 5 at the start, 16 a second over 0.9 seconds gives about 19 sparkles; the
            // last ones are born near 0.9 and live 1.3, so the burst needs about 2.2 seconds to
            // empty.
            b.Rate = 16;
            b.Duration = 0.9f;
            b.Radius = 0.2f;
            b.FadeIn = 0.15f;
            b.Blend = DrawBlend.Additive;
            b.Spread = 70;
            b.MinSpeed = 0.5f;
            b.MaxSpeed = 1.3f;
            // Negative gravity lifts the particles; a positive value, as on the stars in
            // BuildClear, pulls them down.
            b.Gravity = -0.8f;
            b.Lifetime = 1.3f;
            b.StartSize = 0.26f;
            b.EndSize = 0.08f;
            b.StartColor = HealColor;
            b.EndColor = HealColor.WithAlpha(0);
        });
        AddBurst(root, parts, "Pluses", "Particles/plus", new Vector3(0, 0.2f, 0), b =>
        {
            b.Count = 5;
            b.Spread = 50;
            b.MinSpeed = 0.4f;
            b.MaxSpeed = 0.8f;
            b.Gravity = -0.3f;
            b.Lifetime = 1.4f;
            b.StartSize = 0.22f;
            b.EndSize = 0.16f;
            b.StartColor = Color.White;
            b.EndColor = HealColor.WithAlpha(0);
        });
        return root;
    }

    /// <summary>
    /// Bubble, ring and sparks share the centre 0.3 above the root, so moving one means moving all
    /// three.
    /// </summary>
    private static Node BuildShield()
    {
        var (root, parts) = Root("FX_shield", EffectAnimations.Shield);
        AddSprite(root, parts, "Bubble", "Effects/shield_bubble", new Vector2(1.05f), new Vector3(0, 0.3f, 0), Color.White);
        AddSprite(root, parts, "Ring", "Particles/ring", new Vector2(1.1f), new Vector3(0, 0.3f, 0), ShieldColor, DrawBlend.Additive);
        AddBurst(root, parts, "Sparks", "Particles/sparkle", new Vector3(0, 0.3f, 0), b =>
        {
            // born on the bubble's rim and drifting out: the ring reads as sparks
            b.Count = 22;
            // Slightly inside the bubble's half width of 0.525, so the sparks start at its edge.
            b.Radius = 0.45f;
            b.MinSpeed = 0.25f;
            b.MaxSpeed = 0.6f;
            b.Lifetime = 0.8f;
            b.StartSize = 0.2f;
            b.EndSize = 0.05f;
            b.Blend = DrawBlend.Additive;
            b.StartColor = ShieldColor;
            b.EndColor = Color.White.WithAlpha(0);
        });
        return root;
    }

    /// <summary>
    /// Holds the parts of both variants in one tree, since the choice between them is made by the
    /// animator at play time and not while building.
    /// </summary>
    private static Node BuildClear()
    {
        var (root, parts) = Root("FX_clear", EffectAnimations.Clear);
        AddSprite(root, parts, "Beam", "Effects/light_pillar", new Vector2(0.55f, 2.2f), new Vector3(0, 0.9f, 0), Gold.WithAlpha(0), DrawBlend.Additive);
        AddSprite(root, parts, "Ring", "Particles/ring", new Vector2(1.2f), new Vector3(0, 0.3f, 0), Gold.WithAlpha(0), DrawBlend.Additive);
        // Burst 0 in the parts, followed by Stars as 1 and Sparkles as 2; the order of the calls
        // decides these positions.
        AddBurst(root, parts, "Arrival", "Particles/star", new Vector3(0, 0.3f, 0), b =>
        {
            b.Count = 12;
            b.MinSpeed = 0.6f;
            b.MaxSpeed = 1.4f;
            b.Lifetime = 0.9f;
            b.StartSize = 0.22f;
            b.StartColor = Color.White;
            b.EndColor = Gold.WithAlpha(0);
        });
        AddBurst(root, parts, "Stars", "Particles/star", new Vector3(0, 0.4f, 0), b =>
        {
            b.Count = 18;
            b.Spread = 140;
            b.MinSpeed = 1.4f;
            b.MaxSpeed = 2.6f;
            // Strong enough to bend the wide, fast spray into a fall within its 1.2 seconds.
            b.Gravity = 3f;
            b.Lifetime = 1.2f;
            b.StartSize = 0.28f;
            b.EndSize = 0.1f;
            b.StartColor = Gold;
            b.EndColor = Gold.WithAlpha(0);
        });
        AddBurst(root, parts, "Sparkles", "Particles/sparkle", new Vector3(0, 0.4f, 0), b =>
        {
            // a shimmer that keeps twinkling while the stars fall
            b.Count = 6;
            // Adds roughly 10 sparkles to the first 6 over 0.8 seconds; the last ones fade near
            // 1.6, after the stars have gone.
            b.Rate = 12;
            b.Duration = 0.8f;
            b.Radius = 0.3f;
            b.FadeIn = 0.2f;
            b.Blend = DrawBlend.Additive;
            b.MinSpeed = 0.3f;
            b.MaxSpeed = 1.0f;
            b.Lifetime = 0.8f;
            b.StartSize = 0.3f;
            b.StartColor = Color.White;
            b.EndColor = Color.White.WithAlpha(0);
        });
        return root;
    }

    /// <summary>
    /// A quick burst of stars goes outward while a slower stream of sparkles climbs from near the
    /// feet, so the effect lingers after the stars are gone at about 1 second.
    /// </summary>
    private static Node BuildBless()
    {
        var (root, parts) = Root("FX_bless", EffectAnimations.Bless);
        AddSprite(root, parts, "Glow", "Particles/glow", new Vector2(1.6f), new Vector3(0, 0.35f, 0), Gold.WithAlpha(0), DrawBlend.Additive);
        AddSprite(root, parts, "Ring", "Particles/ring", new Vector2(1.2f), new Vector3(0, 0.35f, 0), Gold.WithAlpha(0), DrawBlend.Additive);
        AddBurst(root, parts, "Stars", "Particles/star", new Vector3(0, 0.35f, 0), b =>
        {
            b.Count = 16;
            b.MinSpeed = 1.2f;
            b.MaxSpeed = 2.2f;
            b.Lifetime = 1f;
            b.StartSize = 0.26f;
            b.EndSize = 0.06f;
            b.StartColor = Gold;
            b.EndColor = Color.White.WithAlpha(0);
            b.Blend = DrawBlend.Additive;
        });
        AddBurst(root, parts, "Rising", "Particles/sparkle", new Vector3(0, 0.1f, 0), b =>
        {
            b.Count = 4;
            // About 14 sparkles over one second join the first 4, and the last ones fade near 2.3
            // seconds.
            b.Rate = 14;
            b.Duration = 1f;
            b.Radius = 0.25f;
            b.FadeIn = 0.15f;
            b.Blend = DrawBlend.Additive;
            b.Spread = 60;
            b.MinSpeed = 0.6f;
            b.MaxSpeed = 1.2f;
            b.Gravity = -0.6f;
            b.Lifetime = 1.3f;
            b.StartSize = 0.24f;
            b.StartColor = Color.White;
            b.EndColor = Gold.WithAlpha(0);
        });
        return root;
    }

    /// <summary>
    /// A dark shade lies behind a drifting puff and a few small gold stars.
    /// </summary>
    private static Node BuildDeath()
    {
        var (root, parts) = Root("FX_death", EffectAnimations.Death);
        AddSprite(root, parts, "Shade", "Particles/glow", new Vector2(1.1f), new Vector3(0, 0.25f, 0), Color.FromHex("#2A2447").WithAlpha(0));
        AddBurst(root, parts, "Puff", "Particles/puff", new Vector3(0, 0.2f, 0), b =>
        {
            b.Count = 10;
            b.Spread = 200;
            b.MinSpeed = 0.5f;
            b.MaxSpeed = 1.1f;
            b.Gravity = -0.4f;
            b.Lifetime = 1f;
            b.StartSize = 0.32f;
            // Larger than the start size, unlike in the other bursts that set both: the smoke
            // swells as it fades out.
            b.EndSize = 0.55f;
            b.StartColor = Smoke;
            b.EndColor = Smoke.WithAlpha(0);
        });
        AddBurst(root, parts, "Stars", "Particles/star", new Vector3(0, 0.5f, 0), b =>
        {
            b.Count = 5;
            b.Spread = 120;
            b.MinSpeed = 0.4f;
            b.MaxSpeed = 0.8f;
            b.Lifetime = 1.1f;
            b.StartSize = 0.16f;
            b.StartColor = Gold;
            b.EndColor = Gold.WithAlpha(0);
        });
        return root;
    }

    /// <summary>
    /// Every unit effect starts here. The returned parts component is the one on the returned root,
    /// and both must go together into AddSprite and AddBurst.
    /// </summary>
    private static (Node Root, EffectParts Parts) Root(string name, AnimatorController controller)
    {
        var root = new Node(name);
        var parts = root.AddComponent<EffectParts>();
        root.AddComponent<Animator>().Controller = controller;
        return (root, parts);
    }

    /// <summary>
    /// Adds one sprite under the root and records it with its size. Only the red, green and blue of
    /// the colour count: an opaque HealColor and a Gold with alpha 0 both end up transparent.
    /// </summary>
    private static void AddSprite(Node root, EffectParts parts, string name, string picture, Vector2 size, Vector3 at, Color color,
        DrawBlend blend = DrawBlend.Alpha)
    {
        var node = new Node(name, root) { LocalPosition = at };
        var sprite = node.AddComponent<SpriteRenderer>();
        sprite.Picture = Resources.Load<Picture>(picture);
        sprite.Size = size;
        sprite.Blend = blend;
        // Hidden until the state shows it.
        sprite.Color = color.WithAlpha(0);
        sprite.SortingOrder = SortingOrder;
        // Sprites and sizes grow together, so sizes[i] is the built size of sprites[i]; add to
        // both or neither. Spreading the old arrays requires that they are not null, even for the
        // first part.
        parts.sprites = [.. parts.sprites, sprite];
        parts.sizes = [.. parts.sizes, size];
    }

    /// <summary>
    /// Adds one particle burst under the root. The callback sets only what this burst needs, and
    /// whatever it leaves out keeps the default of ParticleBurst.
    /// </summary>
    private static void AddBurst(Node root, EffectParts parts, string name, string picture, Vector3 at, Action<ParticleBurst> set)
    {
        var node = new Node(name, root) { LocalPosition = at };
        var burst = node.AddComponent<ParticleBurst>();
        burst.Picture = Resources.Load<Picture>(picture);
        // One above the effect's sprites, so particles draw over glow and ring. Picture and order
        // are set before the callback runs, which can therefore override them.
        burst.SortingOrder = SortingOrder + 1;
        set(burst);
        // Appended at the end, so the order of the AddBurst calls in a builder is the order in the
        // array.
        parts.bursts = [.. parts.bursts, burst];
    }
}
