using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Picking;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Fx;

namespace StarlightDice.Content;

/// <summary>
/// The battle scene's screen looks: the battle camera's vignette and hurt pulse, the effect manager flying
/// stars on the UI camera, and the clouds drifting across each chapter's sky.
/// </summary>
public static class BattleLooks
{
    /// <summary>Where flown effects sit: in front of the UI camera's canvas (plane distance 5 from the camera at -10).</summary>
    public const float EffectDepth = -6f;

    /// <summary>Clouds wrap this far past the middle, beyond the edge of the widest screen.</summary>
    public const float CloudWrap = 4.6f;

    private static readonly Color[] CloudTints =
    [
        Color.FromHex("#E9E4FF").WithAlpha(0.32f),
        Color.FromHex("#CFF3E4").WithAlpha(0.3f),
        Color.FromHex("#FFE1F0").WithAlpha(0.3f),
        Color.FromHex("#DDE8FF").WithAlpha(0.28f),
    ];

    /// <summary>
    /// The setting "battle.screenFx": "on" (the vignette, the hurt pulse on a hit), "off" (none: slow GPUs,
    /// comparisons) or "hurt" (the two-pass hurt pulse held on, for measuring it).
    /// </summary>
    public static string ScreenFx => Settings.Get("battle.screenFx", "on").Trim().ToLowerInvariant();

    /// <summary>Sparkles of stardust falling through each sky per second (setting "battle.stardust"); they live 4 s.</summary>
    public static int StardustRate => Math.Clamp(Settings.GetInt("battle.stardust", 8), 0, 500);

    public const float StardustLife = 4f;

    public static void Build(Camera battleCamera, Camera uiCamera, TextWidget stageLabel)
    {
        if (ScreenFx != "off")
        {
            BuildScreen(battleCamera, holdHurt: ScreenFx == "hurt");
        }

        BuildFlights(battleCamera, uiCamera, stageLabel);
    }

    private static void BuildScreen(Camera battleCamera, bool holdHurt)
    {
        var post = battleCamera.Node.AddComponent<PostProcessingCamera>();
        if (holdHurt)
        {
            post.material = ScreenMaterials.HurtPulse().SetFloat("pulse", 0.3f);
            return;
        }

        post.material = ScreenMaterials.Vignette();
        var flash = battleCamera.Node.AddComponent<HurtFlash>();
        flash.screen = post;
        flash.calm = post.material;
        flash.hurt = ScreenMaterials.HurtPulse();
    }

    private static void BuildFlights(Camera battleCamera, Camera uiCamera, TextWidget stageLabel)
    {

        var effects = new Node("Effects") { LocalPosition = new Vector3(0, 0, EffectDepth), Layer = LayerMask.NameToLayer("UI") };
        var manager = effects.AddComponent<EffectManager>();
        manager.effectParent = effects;
        manager.effectCamera = uiCamera;
        // Hit and heal numbers on the HUD canvas, above its other widgets.
        if (stageLabel.Node.GetComponentInParent<Canvas>() is { } canvas)
        {
            var tags = new Node("Unit Tags", canvas.Node) { Layer = LayerMask.NameToLayer("UI") }.AddComponent<UnitTags>();
            tags.battleCamera = battleCamera;
            tags.uiCamera = uiCamera;
            tags.makeTag = HudParts.BuildUnitTag;
            tags.makeFocus = HudParts.BuildUnitFocus;
            var numbers = new Node("Numbers", canvas.Node) { Layer = LayerMask.NameToLayer("UI") }.AddComponent<DamageNumbers>();
            numbers.numberTemplate = Resources.Load<Node>(DamageNumbers.TemplatePath);
            numbers.battleCamera = battleCamera;
            numbers.uiCamera = uiCamera;
        }

        var star = effects.AddComponent<StageStarFlight>();
        star.starTemplate = Resources.Load<Node>(EffectTemplates.Star);
        star.stageLabel = stageLabel;
        star.battleCamera = battleCamera;
        star.uiCamera = uiCamera;
    }

    /// <summary>Three clouds of soft puffs drifting left at different speeds and heights, in the chapter's tint.</summary>
    public static void BuildSky(Node background, int chapter)
    {
        var tint = CloudTints[(chapter - 1) % CloudTints.Length];
        var puff = Resources.Load<Picture>("Particles/puff");
        ReadOnlySpan<(float X, float Y, float Scale, float Speed)> clouds =
        [
            (-1.2f, 3.1f, 1.25f, -0.22f),
            (2.4f, 1.4f, 0.9f, -0.34f),
            (0.6f, 3.9f, 0.8f, -0.16f),
        ];
        for (var i = 0; i < clouds.Length; i++)
        {
            var (x, y, scale, speed) = clouds[i];
            var cloud = new Node($"Cloud {i + 1}", background) { LocalPosition = new Vector3(x, y, -0.1f), LocalScale = new Vector3(scale) };
            Puff(cloud, puff, new Vector2(0, 0), new Vector2(1.5f, 0.8f), tint);
            Puff(cloud, puff, new Vector2(-0.6f, -0.12f), new Vector2(1.1f, 0.6f), tint);
            Puff(cloud, puff, new Vector2(0.65f, -0.1f), new Vector2(1.2f, 0.62f), tint);
            var move = cloud.AddComponent<MoveBackground>();
            move.speed = speed;
            move.x = x;
            move.PontoDeDestino = -CloudWrap;
            move.PontoOriginal = CloudWrap;
        }

        BuildStardust(background, tint);
    }

    /// <summary>Faint sparkles drifting down the sky, born anywhere across its upper half, in additive light.</summary>
    private static void BuildStardust(Node background, Color tint)
    {
        var dust = new Node("Stardust", background) { LocalPosition = new Vector3(0, 2.4f, -0.2f) }.AddComponent<ParticleBurst>();
        dust.Picture = Resources.Load<Picture>("Particles/sparkle");
        dust.Count = 0;
        dust.Rate = StardustRate;
        dust.Loop = true;
        dust.Duration = 2f;
        dust.MaxParticles = 512;
        dust.Area = new Vector2(6.2f, 4.6f);
        dust.Direction = -90f;
        dust.Spread = 50f;
        dust.MinSpeed = 0.05f;
        dust.MaxSpeed = 0.25f;
        dust.Lifetime = StardustLife;
        dust.StartSize = 0.16f;
        dust.EndSize = 0.04f;
        dust.FadeIn = 0.3f;
        dust.StartColor = tint.WithAlpha(0.9f);
        dust.EndColor = tint.WithAlpha(0f);
        dust.Blend = DrawBlend.Additive;
        dust.SortingOrder = -98;
        dust.PlayOnEnable = dust.Rate > 0;
    }

    private static void Puff(Node cloud, Picture? picture, Vector2 at, Vector2 size, Color tint)
    {
        var sprite = new Node("Puff", cloud) { LocalPosition = new Vector3(at, 0) }.AddComponent<SpriteRenderer>();
        sprite.Picture = picture;
        sprite.Size = size;
        sprite.Color = tint;
        sprite.SortingOrder = -99;
    }
}
