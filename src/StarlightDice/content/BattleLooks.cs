using System.Numerics;
using StarlightDice.Engine;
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
        Color.FromHex("#E9E4FF").WithAlpha(0.22f),
        Color.FromHex("#CFF3E4").WithAlpha(0.2f),
        Color.FromHex("#FFE1F0").WithAlpha(0.2f),
        Color.FromHex("#DDE8FF").WithAlpha(0.18f),
    ];

    public static void Build(Camera battleCamera, Camera uiCamera, TextWidget stageLabel)
    {
        var post = battleCamera.Node.AddComponent<PostProcessingCamera>();
        post.material = ScreenMaterials.Vignette();
        var flash = battleCamera.Node.AddComponent<HurtFlash>();
        flash.screen = post;
        flash.calm = post.material;
        flash.hurt = ScreenMaterials.HurtPulse();

        var effects = new Node("Effects") { LocalPosition = new Vector3(0, 0, EffectDepth), Layer = LayerMask.NameToLayer("UI") };
        var manager = effects.AddComponent<EffectManager>();
        manager.effectParent = effects;
        manager.effectCamera = uiCamera;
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
            (0.6f, -2.3f, 1.1f, -0.16f),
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
